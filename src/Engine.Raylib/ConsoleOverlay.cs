using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// The developer console in the window: F1 or ` opens it; Enter runs the typed command. Its pane shows the newest
/// lines; the mouse wheel and Page Up / Page Down scroll back through what does not fit (a long "help", say).
/// </summary>
internal sealed class ConsoleOverlay
{
    public const int LineHeight = 18;
    private readonly System.Text.StringBuilder _line = new();
    private int _scroll;
    private int _rows = 20;

    /// <summary>Lines scrolled back from the newest (0 shows the newest).</summary>
    public int ScrolledBack => _scroll;

    /// <summary>Scrolls back (positive) or forward through the history, within what there is.</summary>
    public void Scroll(int lines) => _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, DevConsole.History.Count - _rows));

    /// <summary>A page: the rows the pane shows, less one kept for context.</summary>
    public int Page => Math.Max(1, _rows - 1);

    /// <summary>The history lines [Start, End) a pane of <paramref name="rows"/> shows, scrolled back by <paramref name="scroll"/>.</summary>
    public static (int Start, int End) VisibleLines(int count, int rows, int scroll)
    {
        rows = Math.Max(1, rows);
        scroll = Math.Clamp(scroll, 0, Math.Max(0, count - rows));
        int end = count - scroll;
        return (Math.Max(0, end - rows), end);
    }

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
            _scroll = 0;
        }
    }

    public void Draw()
    {
        if (!IsOpen) return;
        int w = RL.GetScreenWidth();
        int h = Math.Min(RL.GetScreenHeight() / 2, 420);
        RL.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 20, 220));
        var history = DevConsole.History;
        _rows = Math.Max(1, (h - 40) / LineHeight);
        Scroll(0);
        var (start, end) = VisibleLines(history.Count, _rows, _scroll);
        int y = 8;
        for (int i = start; i < end; i++, y += LineHeight)
            RL.DrawText(history[i], 8, y, 16, new Raylib_cs.Color(200, 220, 200, 255));
        if (start > 0 || end < history.Count)
        {
            string hint = $"{start} above, {history.Count - end} below (wheel, PgUp/PgDn)";
            RL.DrawText(hint, w - RL.MeasureText(hint, 14) - 8, h - 24, 14, new Raylib_cs.Color(150, 170, 150, 255));
        }
        RL.DrawText("> " + _line + "_", 8, h - 26, 18, Raylib_cs.Color.White);
    }
}
