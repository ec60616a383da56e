using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SunnyParcels.Game;

/// <summary>
/// The game's JSON options for writing files, which write the same text as <see cref="JSONUtils.Options"/> with no
/// allocation once warm. The serialiser keeps the records it is inside of on a stack it makes anew for each value
/// written, as soon as a record holds another; here each member holding a record (or a list of records) writes it
/// through that record's own converter, which starts a stack of its own that never grows. Only for writing.
/// </summary>
internal static class WriteOptions
{
    public static JsonSerializerOptions Options { get; } = JSONUtils.CreateOptions(WriteNestedApart);

    /// <summary>The writer's options the serialiser itself would take from <see cref="Options"/>.</summary>
    public static JsonWriterOptions WriterOptions { get; } = new()
    {
        Encoder = Options.Encoder,
        Indented = Options.WriteIndented,
        MaxDepth = Options.MaxDepth == 0 ? 64 : Options.MaxDepth,
        SkipValidation = true,
    };

    private static void WriteNestedApart(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
        {
            if (property.CustomConverter != null || property.Get == null) continue;
            var writer = WriterFor(property.PropertyType, typeInfo.Options);
            if (writer != null) property.CustomConverter = writer;
        }
    }

    private static JsonConverter? WriterFor(Type type, JsonSerializerOptions options)
    {
        if (IsValue(type, options)) return null;
        if (type.IsArray && type.GetArrayRank() == 1 && !IsValue(type.GetElementType()!, options))
            return (JsonConverter)Activator.CreateInstance(typeof(ArrayWriter<>).MakeGenericType(type.GetElementType()!))!;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && !IsValue(type.GetGenericArguments()[0], options))
            return (JsonConverter)Activator.CreateInstance(typeof(ListWriter<>).MakeGenericType(type.GetGenericArguments()[0]))!;
        return (JsonConverter)Activator.CreateInstance(typeof(ApartWriter<>).MakeGenericType(type))!;
    }

    /// <summary>
    /// Whether the serialiser writes <paramref name="type"/> as one value (no stack of its own) or in a way left to
    /// it: numbers, texts, times, enums, nullables, anything with a converter, and <c>object</c> (written as what it
    /// holds).
    /// </summary>
    private static bool IsValue(Type type, JsonSerializerOptions options) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(object)
        || type == typeof(decimal) || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan)
        || type == typeof(Guid) || type.IsAbstract || type.IsInterface || Nullable.GetUnderlyingType(type) != null
        || type.IsDefined(typeof(JsonConverterAttribute), inherit: true)
        || type.IsDefined(typeof(JsonDerivedTypeAttribute), inherit: false)
        || options.Converters.Any(converter => converter.CanConvert(type));

    /// <summary>The type's own converter; its public write starts a stack of its own.</summary>
    private static JsonConverter<T> Own<T>(JsonSerializerOptions options) => (JsonConverter<T>)options.GetTypeInfo(typeof(T)).Converter;

    private sealed class ApartWriter<T> : JsonConverter<T>
    {
        private JsonConverter<T>? _own;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("These options only write.");

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            (_own ??= Own<T>(options)).Write(writer, value, options);
    }

    private sealed class ListWriter<T> : JsonConverter<List<T>>
    {
        private JsonConverter<T>? _own;

        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("These options only write.");

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            var own = _own ??= Own<T>(options);
            writer.WriteStartArray();
            for (int i = 0; i < value.Count; i++) WriteItem(writer, own, value[i], options);
            writer.WriteEndArray();
        }
    }

    private sealed class ArrayWriter<T> : JsonConverter<T[]>
    {
        private JsonConverter<T>? _own;

        public override T[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("These options only write.");

        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options)
        {
            var own = _own ??= Own<T>(options);
            writer.WriteStartArray();
            foreach (var item in value) WriteItem(writer, own, item, options);
            writer.WriteEndArray();
        }
    }

    private static void WriteItem<T>(Utf8JsonWriter writer, JsonConverter<T> own, T item, JsonSerializerOptions options)
    {
        if (item is null) writer.WriteNullValue();
        else own.Write(writer, item, options);
    }
}
