namespace SunnyParcels.Game;

/// <summary>
/// What a parcel asks of whatever it holds (field, tree, animal, barn, merchant, dock, special character, fisherman),
/// without knowing which it is. The parcel drives its content through <see cref="Parcel.Contents"/>, which also fixes
/// the order the kinds are called in:
/// <list type="number">
/// <item><see cref="Parcel.Unlock"/>: <see cref="OnParcelUnlock"/> on each content; it waits out of sight until the
/// parcel starts it.</item>
/// <item><see cref="Parcel.Init"/> of an unlocked parcel: <see cref="OnParcelInit"/> on each content, then the parcel's
/// own start (its bending decorations, a bridge's pen and trigger), then <see cref="OnParcelInitLate"/> on each.</item>
/// </list>
/// What the game asks of one kind in particular (a field's crop, a tree's fruits, a barn's stock, whether a parcel holds
/// a barn) stays a typed read of that kind's reference on the parcel.
/// </summary>
public interface IParcelContent
{
    /// <summary>The parcel has just unlocked, from the save at start-up or in play.</summary>
    void OnParcelUnlock() { }

    /// <summary>
    /// The content shows and starts: at start-up (<paramref name="fromInit"/>) as it was, otherwise 0.5 s into the
    /// parcel's unlock animation, with its own pop-in.
    /// </summary>
    void OnParcelInit(bool fromInit) { }

    /// <summary>After every content's <see cref="OnParcelInit"/> and the parcel's own start.</summary>
    void OnParcelInitLate(bool fromInit) { }

    /// <summary>
    /// The row of the mini-map's table this content asks for; a cell shows the first row (the lowest
    /// <see cref="MiniMapCell.Kind"/>) among its parcel's contents, <see cref="MiniMapCell.Kind.Plain"/> for none.
    /// </summary>
    MiniMapCell.Kind MapKind { get; }
}
