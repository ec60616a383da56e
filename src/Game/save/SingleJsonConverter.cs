using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

internal sealed class SingleJsonConverter : JsonConverter<float>
{
    // A number past float's range reads as infinity, which no save could write again: refused like any unreadable value.
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException("The number is out of range.");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        JsonNumberText.Write(writer, value);
}
