using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// Reads the saved game's JSON tree into its records value by value, checking every value against
/// its field's type. It never throws on content: each value that does not fit is reported with its
/// path and the rule it breaks, and the field keeps the value its record was created with, so one
/// damaged value costs that value and not the save. Keys the records lack are ignored (an older or
/// newer version's), and fields without a key keep their defaults.
/// </summary>
internal sealed class JsonRecordReader
{
    private static readonly Dictionary<Type, RecordShape> shapes = [];

    private readonly Func<Type, object> createRecord;
    private readonly Action<string, string> problem;
    private readonly List<string> missing = [];

    /// <param name="createRecord">Makes a record of a type with its defaults, before its keys are read.</param>
    /// <param name="problem">Told the path and the broken rule of every value that does not fit.</param>
    public JsonRecordReader(Func<Type, object> createRecord, Action<string, string> problem)
    {
        this.createRecord = createRecord;
        this.problem = problem;
    }

    /// <summary>Paths of the fields that had no key and kept their defaults.</summary>
    public IReadOnlyList<string> Missing => missing;

    /// <summary>Reads an object into a new record of type T made by the record factory.</summary>
    public T ReadRoot<T>(JsonElement element)
        where T : class
    {
        var record = createRecord(typeof(T));
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem("(document)", ValueRules.Document);
            return (T)record;
        }

        Populate(record, element, "");
        return (T)record;
    }

    private void Populate(object record, JsonElement element, string path)
    {
        var shape = ShapeOf(record.GetType());
        var seen = new bool[shape.Fields.Length];
        foreach (var property in element.EnumerateObject())
        {
            if (!shape.Index.TryGetValue(property.Name, out var index))
            {
                continue;
            }

            var fieldPath = path.Length == 0 ? property.Name : string.Concat(path, ".", property.Name);

            seen[index] = true;
            var field = shape.Fields[index];
            var current = shape.IsRecord[index] ? field.GetValue(record) : null;
            if (TryRead(field.FieldType, property.Value, fieldPath, current, out var value))
            {
                field.SetValue(record, value);
            }
        }

        for (var i = 0; i < seen.Length; i++)
        {
            if (!seen[i])
            {
                missing.Add(path.Length == 0 ? shape.Fields[i].Name : string.Concat(path, ".", shape.Fields[i].Name));
            }
        }
    }

    private bool TryRead(Type type, JsonElement element, string path, object? current, out object? value)
    {
        value = null;
        if (type == typeof(int))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
            {
                value = i;
                return true;
            }

            return Fail(path, ValueRules.WholeNumber);
        }

        if (type == typeof(double))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && double.IsFinite(d))
            {
                value = d;
                return true;
            }

            return Fail(path, ValueRules.FiniteNumber);
        }

        if (type == typeof(float))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f))
            {
                value = f;
                return true;
            }

            return Fail(path, ValueRules.FiniteNumber);
        }

        if (type == typeof(bool))
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.GetBoolean();
                return true;
            }

            return Fail(path, ValueRules.TrueOrFalse);
        }

        if (type == typeof(string))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = element.GetString();
                return true;
            }

            // The save writes an absent text as an empty one; a null reads back the same way.
            if (element.ValueKind == JsonValueKind.Null)
            {
                value = "";
                return true;
            }

            return Fail(path, ValueRules.Text);
        }

        if (type.IsEnum)
        {
            return TryReadEnum(type, element, path, out value);
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (!TryReadItems(elementType, element, path, out var items))
            {
                return false;
            }

            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            value = array;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            if (!TryReadItems(elementType, element, path, out var items))
            {
                return false;
            }

            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            value = list;
            return true;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, ValueRules.Object);
        }

        // Nested records are filled in place so that keys the document lacks keep their defaults.
        var record = current ?? createRecord(type);
        Populate(record, element, path);
        value = record;
        return true;
    }

    private bool TryReadItems(Type elementType, JsonElement element, string path, out List<object?> items)
    {
        items = [];
        if (element.ValueKind != JsonValueKind.Array)
        {
            return Fail(path, ValueRules.List);
        }

        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // An entry that does not fit is left out; the rest of the list is still worth keeping.
            if (TryRead(elementType, item, string.Concat(path, "[", index.ToString(CultureInfo.InvariantCulture), "]"), null, out var value))
            {
                items.Add(value);
            }

            index++;
        }

        return true;
    }

    private bool TryReadEnum(Type type, JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number) && Enum.IsDefined(type, number))
        {
            value = Enum.ToObject(type, number);
            return true;
        }

        var names = Enum.GetNames(type);
        var allowed = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var n = System.Convert.ToInt32(Enum.Parse(type, names[i]), CultureInfo.InvariantCulture);
            allowed[i] = string.Concat(n.ToString(CultureInfo.InvariantCulture), " (", names[i], ")");
        }

        return Fail(path, ValueRules.OneOf(allowed));
    }

    private bool Fail(string path, string rule)
    {
        problem(path, rule);
        return false;
    }

    private static RecordShape ShapeOf(Type type)
    {
        lock (shapes)
        {
            if (!shapes.TryGetValue(type, out var shape))
            {
                shape = new RecordShape(type);
                shapes.Add(type, shape);
            }

            return shape;
        }
    }

    // The public instance fields of a record in declaration order, which is also the key order
    // the save writes.
    private sealed class RecordShape
    {
        public RecordShape(Type type)
        {
            Fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            Array.Sort(Fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            Index = new Dictionary<string, int>(StringComparer.Ordinal);
            IsRecord = new bool[Fields.Length];
            for (var i = 0; i < Fields.Length; i++)
            {
                Index[Fields[i].Name] = i;
                var t = Fields[i].FieldType;
                IsRecord[i] = !t.IsPrimitive && !t.IsEnum && !t.IsArray && t != typeof(string)
                    && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
            }
        }

        public FieldInfo[] Fields { get; }

        // Nested records are filled in place, so their current value is read first.
        public bool[] IsRecord { get; }

        public Dictionary<string, int> Index { get; }
    }
}
