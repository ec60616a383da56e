namespace SunnyParcels.Engine.Content;

/// <summary>
/// Marks a field or property that scenes, templates and data files may set: the content loader sets marked members
/// only, and reports any other member a file names. A <see cref="Required"/> member must come out of loading set (a
/// reference resolved, a list with entries and no gaps); a file that leaves it unset is reported with the object and
/// the member, and the rest loads.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentAttribute : Attribute
{
    public bool Required { get; init; }
}
