using System.Numerics;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The screen a failed start-up shows: what failed and where the log is, over everything else.</summary>
public static class StartupErrorScreen
{
    public const string ObjectName = "StartupErrorScreen";
    public const int SortOrder = 1000;
    private const int LineLength = 38;

    public static Label Show(string what, string logLocation)
    {
        var canvas = Canvas.Create(ObjectName, SortOrder);
        // Kept through a scene load that was already asked for.
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var back = UiBuilder.Stretch(canvas.Transform, "Back").GameObject.AddComponent<Image>();
        back.Color = ScreenWidgets.Navy;
        ScreenWidgets.Title(canvas.Transform, "Title", "Haltrun could not start", 76, new Vector2(0, 520), ScreenWidgets.Pink);
        string body = Wrap(what) + "\n\nThe log is at\n" + Wrap(logLocation);
        return ScreenWidgets.Text(canvas.Transform, "Details", body, 44, new Vector2(1000, 900), new Vector2(0, 0), ScreenWidgets.Cream);
    }

    /// <summary>Breaks a text into lines of at most <see cref="LineLength"/> characters, at spaces or slashes where it can.</summary>
    public static string Wrap(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        int lineStart = 0;
        while (text.Length - lineStart > LineLength)
        {
            int cut = text.LastIndexOfAny([' ', '/'], lineStart + LineLength, LineLength);
            if (cut <= lineStart) cut = lineStart + LineLength - 1;
            sb.Append(text, lineStart, cut - lineStart + 1).Append('\n');
            lineStart = cut + 1;
        }
        return sb.Append(text, lineStart, text.Length - lineStart).ToString().Replace(" \n", "\n");
    }
}
