/*
 * Converts a HugeNumber to and from a two-member JSON object, passing the mantis through the same
 * helpers as a plain double.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>{"mantis": number, "exponent": number}; read back exactly as stored, without normalising.</summary>
internal sealed class HugeNumberJsonConverter : JsonConverter<HugeNumber>
{
    public override HugeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A huge number must be a JSON object.");
        var result = new HugeNumber();
        // Each pass takes one name and its value, so order is free, a repeated member overwrites
        // and a missing one keeps its initial value.
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return result;
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "mantis": result.mantis = DoubleJsonConverter.Finite(reader.GetDouble()); break;
                // A negative or fractional exponent throws here instead of being rounded.
                case "exponent": result.exponent = reader.GetUInt64(); break;
                // Skip passes a nested object whole; otherwise its closing brace would end this
                // number early.
                default: reader.Skip(); break;
            }
        }
        throw new JsonException("A huge number ends too early.");
    }

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("mantis");
        JsonNumberText.Write(writer, value.mantis);
        writer.WriteNumber("exponent", value.exponent);
        writer.WriteEndObject();
    }
}
