namespace SunnyParcels.ContentBuilder;

/// <summary>The members set on one component or plain record, before references are turned into paths.</summary>
public interface IFields
{
    /// <summary>The component or record type whose members these are.</summary>
    Type Type { get; }

    /// <summary>True for a component (written with its "type"), false for a record inside one.</summary>
    bool IsComponent { get; }

    /// <summary>Member name to value; values may hold <see cref="ObjectRef"/>, <see cref="TemplateRef"/> and nested fields.</summary>
    JsonMap Values { get; }
}
