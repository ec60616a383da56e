namespace SunnyParcels.Engine.Typography;

/// <summary>One character laid out: its left edge and baseline (y down from the box's top), size, colour and font file.</summary>
public readonly record struct PlacedGlyph(int Codepoint, int FontFile, float X, float Baseline, float Size, float Advance, Color Color);
