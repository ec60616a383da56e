namespace SunnyParcels.ContentBuilder;

/// <summary>A reference to a template, written "template:Name".</summary>
public sealed record TemplateRef(TemplateFile Template, Type? Needs);
