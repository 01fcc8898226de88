namespace Haltrun.Engine;

/// <summary>The kind of device the player last used, so prompts can name its controls.</summary>
public enum InputDevice { Mouse, Touch, Keyboard, Gamepad }
