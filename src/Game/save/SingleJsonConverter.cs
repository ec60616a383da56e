using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

internal sealed class SingleJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        JsonNumberText.Write(writer, value);
}
