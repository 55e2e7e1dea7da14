using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace net.Tallowfen.Platform.Services;

/// <summary>
/// Every way this program reads and writes JSON, by name: the rules of each kind of document live
/// here, and a library that reads one passes only its own types (a generated context) and the
/// converters of its own values. All options are read-only once made.
/// </summary>
public static class Json
{
    /// <summary>
    /// Documents walked element by element (a payload, a settings file read key by key, a tree
    /// repaired value by value): comments and trailing commas are allowed, as in a file a person edits.
    /// </summary>
    public static JsonDocumentOptions Documents { get; } = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Documents this program wrote itself and reads back element by element (the saved game, a
    /// save's transfer text, a callback payload): plain JSON, no comments and no trailing commas.
    /// </summary>
    public static JsonDocumentOptions Written { get; } = default;

    /// <summary>
    /// Settings assets: public fields and properties (and members marked to be included) under their
    /// own names, numbers as numbers, comments and trailing commas allowed; keys the class does not
    /// have ("$type", "name" and any left from an older version) are ignored.
    /// </summary>
    public static JsonSerializerOptions Assets { get; } = ReadOnly(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    /// <summary>
    /// A settings file of the data folder that a person edits (the stand-in ad network's): keys are
    /// the settable properties in camel case ("fillRate"), numbers must be numbers, comments and
    /// trailing commas are allowed. Such a file is applied key by key, so that one bad value costs
    /// only that key.
    /// </summary>
    public static JsonSerializerOptions SettingsFile { get; } = ReadOnly(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    /// <summary>
    /// Compact values of no declared shape (event parameters, callback payloads): one line, names as
    /// they are, a value written by its runtime type.
    /// </summary>
    public static JsonSerializerOptions Compact { get; } = ReadOnly(new JsonSerializerOptions
    {
        WriteIndented = false,
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    /// <summary>
    /// A file that must hold exactly its records: every member is required and none may be null,
    /// a key the record does not have is refused, numbers must be numbers of the member's type and
    /// enumerations are written by name (case does not matter; numbers are refused, so that a
    /// reordered enumeration cannot change a file's meaning). Comments and trailing commas are allowed.
    /// </summary>
    /// <param name="types">The records' type information, a generated context.</param>
    /// <param name="converters">Converters of values the records hold that are not plain JSON (a colour).</param>
    public static JsonSerializerOptions Strict(IJsonTypeInfoResolver types, params JsonConverter[] converters)
    {
        ArgumentNullException.ThrowIfNull(types);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = types.WithAddedModifier(RequireEveryMember),
        };
        options.Converters.Add(new EnumNameConverter());
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }

        return ReadOnly(options);
    }

    /// <summary>
    /// Records written for this program to read back (the saved game): public fields in declaration
    /// order under their own names, enumerations as numbers, one line.
    /// </summary>
    /// <param name="converters">Converters of values the records hold that need a rule of their own.</param>
    public static JsonSerializerOptions Records(params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }

        return ReadOnly(options);
    }

    /// <summary>A settings asset of type T from its text.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Assets);

    /// <summary>
    /// The type information of a settings asset class under <see cref="Assets"/>'s rules, taken from a
    /// generated context (its own options are not used), so that reading the class needs no reflection.
    /// </summary>
    public static JsonTypeInfo<T> AssetType<T>(IJsonTypeInfoResolver context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var options = new JsonSerializerOptions(Assets) { TypeInfoResolver = context };
        options.MakeReadOnly();
        return options.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
            ?? throw new InvalidOperationException(context.GetType().Name + " does not describe " + typeof(T).Name);
    }

    private static void RequireEveryMember(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var member in type.Properties)
        {
            member.IsRequired = true;
        }
    }

    /// <summary>
    /// An enumeration by the name of one of its values. The serializer's own enumeration converter
    /// would also take a list ("Senior, Expert") and join the values bit by bit, which for a plain
    /// enumeration makes a different value (Master) out of two valid ones.
    /// </summary>
    private sealed class EnumNameConverter : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(Named<>).MakeGenericType(typeToConvert))!;

        private sealed class Named<T> : JsonConverter<T>
            where T : struct, Enum
        {
            public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            {
                if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: > 0 } name)
                {
                    foreach (var value in Enum.GetValues<T>())
                    {
                        if (string.Equals(Enum.GetName(value), name, StringComparison.OrdinalIgnoreCase))
                        {
                            return value;
                        }
                    }
                }

                throw new JsonException("must be one of " + string.Join(", ", Enum.GetNames<T>()));
            }

            public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
                writer.WriteStringValue(Enum.GetName(value) ?? throw new JsonException($"{value} is not a value of {typeof(T).Name}"));
        }
    }

    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly();
        return options;
    }
}
