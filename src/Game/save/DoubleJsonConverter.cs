using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

internal sealed class DoubleJsonConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Finite(reader.GetDouble());

    /// <summary>A number past double's range reads as infinity, which no save could write again: refused like any unreadable value.</summary>
    internal static double Finite(double value) => double.IsFinite(value) ? value : throw new JsonException("The number is out of range.");

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        JsonNumberText.Write(writer, value);
}
