using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// A named list of items ("config" lines, and the global set). A set may be placed in other sets and panels; the
/// same object is then shared. The parser refuses a set that would contain itself; should one be built by other
/// means, applying or dumping it again from inside itself is refused too.
/// </summary>
public class ConfigSet : ConfigItem
{
    private bool _inUse;

    public ConfigSet(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<ConfigItem> Patches { get; } = new();

    /// <summary>Whether <paramref name="target"/> is this set or is reached from it through nested sets.</summary>
    public bool Reaches(ConfigSet target)
    {
        var seen = new HashSet<ConfigSet>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<ConfigSet>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            ConfigSet set = pending.Pop();
            if (ReferenceEquals(set, target)) return true;
            if (!seen.Add(set)) continue;
            foreach (ConfigItem item in set.Patches)
                if (item is ConfigSet inner) pending.Push(inner);
        }
        return false;
    }

    public override void Apply()
    {
        if (!Enter()) return;
        try
        {
            foreach (ConfigItem item in Patches)
            {
                if (ConfigDocument.ApplyStopped) return;
                item.Apply();
            }
        }
        finally
        {
            _inUse = false;
        }
    }

    public override string Dump(int tabs)
    {
        var text = new StringBuilder(Indent(tabs)).Append("config ").Append(Name).Append(":\n");
        if (!Enter()) return text.ToString();
        try
        {
            foreach (ConfigItem item in Patches) text.Append(item.Dump(tabs + 1));
        }
        finally
        {
            _inUse = false;
        }
        return text.ToString();
    }

    private bool Enter()
    {
        if (_inUse)
        {
            Log.Error("CFG> Config set " + ConfigLogText.Cut(Name) + " contains itself");
            return false;
        }
        _inUse = true;
        return true;
    }
}
