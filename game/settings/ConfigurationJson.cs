/*
 * Turns the text of the balance file into configuration records and, when the serializer refuses
 * it, works out which field breaks which rule. Read hands the text and a source-generated type
 * description to the serializer; on a refusal it passes the reported path to Explain. Explain
 * parses the same text again as a plain document, splits the path with Steps, and follows the JSON
 * and the record types side by side until it can name the fault. Only the shape of the document is
 * judged here, not whether its numbers make sense. The static options and type description are
 * built once and shared by all reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>
/// Reads the balance file into a <see cref="Configuration"/> with the strict record options, and
/// turns a refusal into a message that names the field and the rule it breaks.
/// </summary>
internal static class ConfigurationJson
{
    private const string ColourRule = "must be a colour: a list of four numbers red, green, blue, alpha, each from 0 to 1";

    /// <summary>
    /// Must stay above root: static initialisers run in textual order, and root asks these options
    /// for its type description. The colour converter has to be registered here because a colour is
    /// written as a list, not as a record.
    /// </summary>
    public static readonly JsonSerializerOptions Options = Json.Strict(ConfigurationJsonContext.Default, new ColourConverter());

    private static readonly JsonTypeInfo<Configuration> root = (JsonTypeInfo<Configuration>)Options.GetTypeInfo(typeof(Configuration));

    /// <summary>The configuration the text holds; throws <see cref="ConfigurationException"/> for anything it does not.</summary>
    public static Configuration Read(string json, string source)
    {
        Configuration? configuration;
        try
        {
            configuration = JsonSerializer.Deserialize(json, root);
        }
        catch (JsonException e)
        {
            // Only the path is taken from the serializer's exception. The rule is derived again
            // from the text, so the message a converter throws with does not reach the caller.
            var (field, rule) = Explain(json, e.Path);
            throw new ConfigurationException(source, field, rule);
        }

        // A document that is just the literal null deserializes without an exception but yields no
        // object, so it is refused here.
        return configuration ?? throw new ConfigurationException(source, "(document)", ValueRules.Document);
    }

    /// <summary>
    /// The field and the rule behind a refusal at <paramref name="path"/>. The text is walked along
    /// the path next to the record types, so the answer comes from what is there, not from the
    /// wording of the serializer's message.
    /// </summary>
    private static (string Field, string Rule) Explain(string json, string? path)
    {
        JsonDocument document;
        try
        {
            // A second parse separates text that is not JSON at all, which has no field to name,
            // from well-formed JSON that does not fit the records.
            document = JsonDocument.Parse(json, Json.Documents);
        }
        catch (JsonException e)
        {
            return (e.LineNumber is { } line ? $"(line {line + 1})" : "(file)", "is not well-formed JSON");
        }

        using (document)
        {
            // element, type and field move together: the JSON value reached so far, the type it
            // should have, and its readable path. After the steps kitchen, bonus and 2 they hold
            // the third bonus entry, NextBonusLevel and "kitchen.bonus[2]".
            var element = document.RootElement;
            JsonTypeInfo type = root;
            var field = "";
            foreach (var step in Steps(path))
            {
                if (step.Name is { } name)
                {
                    var member = Member(type, name);
                    if (member is null)
                    {
                        return (Join(field, name), "is not a field of " + type.Type.Name);
                    }

                    if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out var value))
                    {
                        // The type knows this member but the text does not hold it here. Stopping
                        // leaves all three variables at the parent, where the checks after the
                        // loop can report the member as missing.
                        break;
                    }

                    element = value;
                    type = Options.GetTypeInfo(member.PropertyType);
                    field = Join(field, name);
                }
                else
                {
                    if (type.ElementType is not { } itemType || element.ValueKind != JsonValueKind.Array || step.Index >= element.GetArrayLength())
                    {
                        break;
                    }

                    element = element[step.Index];
                    type = Options.GetTypeInfo(itemType);
                    field = string.Concat(field, "[", step.Index.ToString(CultureInfo.InvariantCulture), "]");
                }
            }

            // A path that ends on a record means the record as a whole was refused. Unknown keys
            // are looked for before absent ones, so a misspelt field is reported under the name
            // that stands in the file. If kitchen holds only known keys but lacks maxFloor, the
            // answer is "kitchen.maxFloor" and "is missing".
            if (type.Kind == JsonTypeInfoKind.Object && element.ValueKind == JsonValueKind.Object)
            {
                foreach (var key in element.EnumerateObject())
                {
                    if (Member(type, key.Name) is null)
                    {
                        return (Join(field, key.Name), "is not a field of " + type.Type.Name);
                    }
                }

                foreach (var member in type.Properties)
                {
                    if (!element.TryGetProperty(member.Name, out _))
                    {
                        return (Join(field, member.Name), "is missing");
                    }
                }
            }

            // Reached when no key is unknown or absent, so the value itself is at fault. A string
            // in kitchen.maxFloor ends here with type int and gets the whole-number rule.
            return (field.Length == 0 ? "(document)" : field, RuleOf(type));
        }
    }

    /// <summary>
    /// Words the rule from the expected type alone, without looking at the value. Colour is tested
    /// before the kind switch because a type with its own converter is not of kind Object or
    /// Enumerable and would otherwise be described as a plain object.
    /// </summary>
    private static string RuleOf(JsonTypeInfo type)
    {
        var t = type.Type;
        if (t == typeof(int))
        {
            return ValueRules.WholeNumber;
        }

        if (t == typeof(double) || t == typeof(float))
        {
            return ValueRules.FiniteNumber;
        }

        if (t == typeof(bool))
        {
            return ValueRules.TrueOrFalse;
        }

        if (t == typeof(string))
        {
            return ValueRules.Text;
        }

        if (t == typeof(Color))
        {
            return ColourRule;
        }

        if (t.IsEnum)
        {
            return ValueRules.OneOf(Enum.GetNames(t));
        }

        return type.Kind switch
        {
            JsonTypeInfoKind.Enumerable => ValueRules.List,
            _ when t == typeof(Configuration) => ValueRules.Document,
            _ => ValueRules.Object,
        };
    }

    private static JsonPropertyInfo? Member(JsonTypeInfo type, string name)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
        {
            return null;
        }

        foreach (var member in type.Properties)
        {
            // Names are compared exactly, including case.
            if (member.Name == name)
            {
                return member;
            }
        }

        return null;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : string.Concat(path, ".", name);

    /// <summary>The steps of a serializer path such as <c>$.kitchen.bonus[2]</c> or <c>$['a.b']</c>.</summary>
    private static List<(string? Name, int Index)> Steps(string? path)
    {
        // For "$.kitchen.bonus[2]" the result is kitchen, bonus, then index 2. A name step carries
        // index 0 as filler and an index step carries a null name, which is how Explain tells them
        // apart. A null path gives no steps and so means the whole document.
        var steps = new List<(string? Name, int Index)>();
        var text = path ?? "$";
        var i = text.StartsWith('$') ? 1 : 0;
        while (i < text.Length)
        {
            if (text[i] == '.')
            {
                var end = i + 1;
                while (end < text.Length && text[end] != '.' && text[end] != '[')
                {
                    end++;
                }

                steps.Add((text[(i + 1)..end], 0));
                i = end;
            }
            else if (text.AsSpan(i).StartsWith("['"))
            {
                // The quoted form is tested before the plain bracket, since its content is a name
                // and would fail as a number. In "$['a.b']" the dot belongs to the name, so the
                // step is "a.b".
                var end = text.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    break;
                }

                steps.Add((text[(i + 2)..end], 0));
                i = end + 2;
            }
            else if (text[i] == '[')
            {
                var end = text.IndexOf(']', i + 1);
                // NumberStyles.None admits digits only, so an index is never negative. Anything
                // unreadable ends the walk and keeps the steps found so far.
                if (end < 0 || !int.TryParse(text.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    break;
                }

                steps.Add((null, index));
                i = end + 1;
            }
            else
            {
                break;
            }
        }

        return steps;
    }

    /// <summary>A colour is written as four numbers from 0 to 1: red, green, blue, alpha.</summary>
    private sealed class ColourConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException(ColourRule);
            }

            Span<float> parts = stackalloc float[4];
            var count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested before the store below, so a fifth number is refused instead
                // of running past the four slots. The range test is written in the negative so
                // that NaN would fail it too.
                if (count == 4 || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var part) || !(part >= 0f && part <= 1f))
                {
                    throw new JsonException(ColourRule);
                }

                parts[count++] = part;
            }

            // The loop has left the reader on the closing bracket, where the serializer expects a
            // converter to stop. Three numbers or fewer are refused here.
            return count == 4 ? new Color(parts[0], parts[1], parts[2], parts[3]) : throw new JsonException(ColourRule);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            // Keeps the order that Read expects; the range is not checked on this side.
            writer.WriteStartArray();
            writer.WriteNumberValue(value.R);
            writer.WriteNumberValue(value.G);
            writer.WriteNumberValue(value.B);
            writer.WriteNumberValue(value.A);
            writer.WriteEndArray();
        }
    }
}

/// <summary>The balance file's records, generated at build time so that reading them needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Configuration))]
internal sealed partial class ConfigurationJsonContext : JsonSerializerContext;
