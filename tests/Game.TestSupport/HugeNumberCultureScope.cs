using System.Globalization;

namespace SunnyParcels.Game.Tests;

/// <summary>Sets the current culture for the length of a using block.</summary>
internal sealed class HugeNumberCultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public HugeNumberCultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
