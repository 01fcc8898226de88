using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class GameManager : Behaviour
{
    public Detector detector = null!;
    public InputController inputController = new();
    public TimeSystem timeSystem = new();
    public PlayerController playerController = null!;
    public CharacterController[] characters = Array.Empty<CharacterController>();
    public bool GameStart;
}

// stand-in until the real class lands
[Serializable]
public sealed class InputController { public FloatingJoystick joystick = null!; }

// stand-in until the real class lands
[Serializable]
public sealed class TimeSystem { public float time; }
