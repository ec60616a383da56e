/*
 * Builds a localization manager over either a throwaway content folder or the game's own content,
 * with a device language the test picks. The constructor resets the shared state, hooks the log,
 * sets Resources.Root and the language query, and only then adds the manager, so the manager
 * starts with those values in place and its log lines land in Lines. Dispose tears down the scene,
 * resets again and deletes the folder. Those settings are static, so two fixtures should not be
 * alive together.
 */
using System.Security;
using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A scene with a localization manager. Given entries, the manager reads them from a temporary content folder
/// as the English table; without, it reads the game's own content. Records what is logged.
/// </summary>
public sealed class LocalizationFixture : IDisposable
{
    private readonly string? _tempRoot;

    public Scene Scene { get; }
    public LocalizationManager Manager { get; }
    public List<(Log.Level Level, string Message)> Lines { get; } = new();

    /// <summary>
    /// No entries becomes a null table, which selects the game's own content. For an empty table,
    /// pass TableXml() to the other constructor.
    /// </summary>
    public LocalizationFixture(string language = "en_US", params (string Key, string Text)[] entries)
        : this(language, entries.Length == 0 ? null : TableXml(entries)) { }

    public LocalizationFixture(string language, string? tableXml)
    {
        GameSetup.Reset();
        Log.LineWritten += Record;
        if (tableXml != null)
        {
            _tempRoot = Path.Combine(Path.GetTempPath(), "loc-tests-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(_tempRoot, "Loc"));
            File.WriteAllText(Path.Combine(_tempRoot, "Loc", "loc_english.xml"), tableXml);
            Resources.Root = _tempRoot;
        }
        else
        {
            Resources.Root = GameContentRoot;
        }
        LocalizationManager.DeviceLanguageQuery = () => language;
        Scene = new Scene("Localization");
        Scene.Active = Scene;
        Manager = new SceneObject("Localization").AddComponent<LocalizationManager>();
    }

    public static string GameContentRoot =>
        Resources.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the tests");

    /// <summary>
    /// Key and text are both escaped, so Fish &amp; Chips is written as Fish &amp;amp; Chips and
    /// parses back unchanged.
    /// </summary>
    public static string TableXml(params (string Key, string Text)[] entries) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<resources>\n"
        + string.Concat(entries.Select(e => $"  <string name=\"{SecurityElement.Escape(e.Key)}\">{SecurityElement.Escape(e.Text)}</string>\n"))
        + "</resources>\n";

    public bool Logged(Log.Level level, string part) => Lines.Any(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    private void Record(Log.Level level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        Scene.DestroyAll(keepPersistent: false);
        GameSetup.Reset();
        if (_tempRoot != null) Directory.Delete(_tempRoot, recursive: true);
    }
}
