using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>The developer console in the window: F1 or ` opens it; Enter runs the typed command.</summary>
internal sealed class ConsoleOverlay
{
    private readonly System.Text.StringBuilder _line = new();

    public bool IsOpen { get; private set; }

    public void Toggle() => IsOpen = !IsOpen;

    public void Feed(List<char> typed, bool enter, bool backspace, bool escape)
    {
        if (escape) { IsOpen = false; return; }
        foreach (char c in typed) _line.Append(c);
        if (backspace && _line.Length > 0) _line.Length--;
        if (enter && _line.Length > 0)
        {
            DevConsole.Execute(_line.ToString());
            _line.Clear();
        }
    }

    public void Draw()
    {
        if (!IsOpen) return;
        int w = RL.GetScreenWidth();
        int h = Math.Min(RL.GetScreenHeight() / 2, 420);
        RL.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 20, 220));
        var history = DevConsole.History;
        int lines = (h - 40) / 18;
        int y = 8;
        for (int i = Math.Max(0, history.Count - lines); i < history.Count; i++, y += 18)
            RL.DrawText(history[i], 8, y, 16, new Raylib_cs.Color(200, 220, 200, 255));
        RL.DrawText("> " + _line + "_", 8, h - 26, 18, Raylib_cs.Color.White);
    }
}
