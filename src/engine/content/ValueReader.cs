/*
 * Reads one JSON node as a boxed value whose form is decided by the type of the member that will
 * hold it. ShapeOf sorts the type into a Shape, and Read switches on that shape: simple values are
 * parsed and checked here, arrays, lists and nullables call Read again for what they hold, and
 * references, assets, templates and record keys go through the FileBuilder. Unsupported walks a
 * type by the same shapes without any JSON, so the two agree as long as a new shape is added to
 * Classify, to Read and, if it contains other types, to Unsupported. The shape cache is the only
 * shared state and is emptied when the asset registry's version changes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Content;

/// <summary>
/// Turns JSON values into member values, typed by the member: numbers, flags, strings, enums by name, vectors,
/// rotations, colours, references, templates, named assets, data assets, arrays, lists and [Serializable] records.
/// <see cref="Unsupported(Type)"/> mirrors <see cref="Read"/> so checks can tell which member types content can set.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Holds unsupported types too, so a type is classified once whatever the answer. Entries hold
    /// only for the registry version in _shapesVersion, so go through ShapeOf rather than reading
    /// this directly.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Shape> _shapes = new();
    /// <summary>
    /// Registry version the cached shapes were found under; read and written with Volatile because
    /// ShapeOf may run on several threads.
    /// </summary>
    private static int _shapesVersion = -1;

    /// <summary>How content writes a value of a type; found once per type.</summary>
    private enum Shape
    {
        Unsupported,
        Nullable,
        Bool,
        String,
        Float,
        Double,
        Integer,
        Enum,
        Vector2,
        Vector3,
        Vector4,
        Quaternion,
        Color,
        /// <summary>
        /// A GameObject, Transform or other component, written as an object with a "ref" key rather
        /// than as a bare name.
        /// </summary>
        Reference,
        DataAsset,
        NamedAsset,
        Array,
        List,
        Record,
    }

    /// <summary>Why content cannot give a member of this type a value, or null when it can.</summary>
    public static string? Unsupported(Type type) => Unsupported(type, new HashSet<Type>());

    /// <summary>Reads a value of the given type; throws <see cref="ContentException"/> at the faulty node.</summary>
    public static object? Read(Type type, JsonNode v, FileBuilder ctx)
    {
        switch (ShapeOf(type))
        {
            case Shape.Nullable:
                // Null is settled here because most value types reject it further down. Otherwise
                // the underlying value is returned, which is also how .NET boxes a nullable that
                // has a value.
                return v.IsNull ? null : Read(Nullable.GetUnderlyingType(type)!, v, ctx);
            case Shape.Bool:
                return v.Kind switch
                {
                    JsonKind.True => true,
                    JsonKind.False => false,
                    _ => throw Wrong(ctx, v, "true or false"),
                };
            case Shape.String:
                return v.Kind switch
                {
                    JsonKind.String => ContentLimits.Text(v.Text!, ContentLimits.MaxStringLength, ctx.File, v),
                    JsonKind.Null => null,
                    _ => throw Wrong(ctx, v, "a string"),
                };
            case Shape.Float:
                return ReadFloat(v, ctx);
            case Shape.Double:
                return ReadDouble(v, ctx);
            case Shape.Integer:
                return ReadInteger(type, v, ctx);
            case Shape.Enum:
                return ReadEnum(type, v, ctx);
            case Shape.Vector2:
                // Expect has to come first: it guarantees the two children that the next line
                // indexes.
                Expect(v, ctx, 2, "an array of 2 numbers");
                return new Vector2(ReadFloat(v.Children[0], ctx), ReadFloat(v.Children[1], ctx));
            case Shape.Vector3:
                return ReadVector3(v, ctx);
            case Shape.Vector4:
                Expect(v, ctx, 4, "an array of 4 numbers");
                return new Vector4(ReadFloat(v.Children[0], ctx), ReadFloat(v.Children[1], ctx), ReadFloat(v.Children[2], ctx), ReadFloat(v.Children[3], ctx));
            case Shape.Quaternion:
                return ReadRotation(v, ctx);
            case Shape.Color:
                return ReadColor(v, ctx);
            case Shape.Reference:
                return ReadReference(type, v, ctx);
            case Shape.DataAsset:
                return v.Kind switch
                {
                    JsonKind.Null => null,
                    JsonKind.String => ctx.DataAsset(type, v),
                    _ => throw Wrong(ctx, v, $"the name of a {type.Name} asset"),
                };
            case Shape.NamedAsset:
                return v.Kind switch
                {
                    JsonKind.Null => null,
                    JsonKind.String => ctx.NamedAsset(type, v),
                    _ => throw Wrong(ctx, v, $"the name of a {type.Name}"),
                };
            case Shape.Array:
                return ReadArray(type.GetElementType()!, v, ctx);
            case Shape.List:
                return ReadList(type, type.GetGenericArguments()[0], v, ctx);
            case Shape.Record:
                return ReadRecord(type, v, ctx);
            default:
                // Reached for Shape.Unsupported, and for any shape added to the enum without a
                // case above.
                throw ContentException.At(ctx.File, v, $"content cannot set a member of type {type.Name}");
        }
    }

    /// <summary>Euler degrees <c>[x, y, z]</c> or <c>{"quat": [x, y, z, w]}</c> (normalised; must not be zero).</summary>
    public static Quaternion ReadRotation(JsonNode v, FileBuilder ctx)
    {
        if (v.IsArray)
        {
            Expect(v, ctx, 3, "euler angles [x, y, z] or {\"quat\": [x, y, z, w]}");
            return Quat.Euler(ReadDegrees(v.Children[0], ctx), ReadDegrees(v.Children[1], ctx), ReadDegrees(v.Children[2], ctx));
        }

        // The count check makes "quat" the only key, so an object with an extra key is reported
        // instead of having that key ignored.
        if (v.IsObject && v.Children.Count == 1 && v.Get("quat") is JsonNode q)
        {
            float[] f = ReadFloats(q, ctx, 4, 4, "an array of 4 numbers [x, y, z, w]");
            var quat = new Quaternion(f[0], f[1], f[2], f[3]);
            float length = quat.Length();
            // Written as a negated comparison so that a NaN length fails as well. The length can
            // be infinite even though each component is finite, because squaring large floats
            // overflows. [0, 0, 0, 2] has length 2 and becomes [0, 0, 0, 1]; [0, 0, 0, 0] stops
            // here, since normalising it would divide by zero.
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                throw ContentException.At(ctx.File, q, "a rotation quaternion must not be zero");
            }

            return Quaternion.Normalize(quat);
        }

        throw Wrong(ctx, v, "euler angles [x, y, z] or {\"quat\": [x, y, z, w]}");
    }

    /// <summary>
    /// Angles pass a second check, ContentLimits.Degrees, on top of those ReadFloat makes for any
    /// number.
    /// </summary>
    private static float ReadDegrees(JsonNode v, FileBuilder ctx) => ContentLimits.Degrees(ReadFloat(v, ctx), ctx.File, v);

    public static Vector3 ReadVector3(JsonNode v, FileBuilder ctx)
    {
        Expect(v, ctx, 3, "an array of 3 numbers");
        return new Vector3(ReadFloat(v.Children[0], ctx), ReadFloat(v.Children[1], ctx), ReadFloat(v.Children[2], ctx));
    }

    public static float ReadFloat(JsonNode v, FileBuilder ctx)
    {
        double d = ReadDouble(v, ctx);
        // A finite double can still overflow here: 1e39 is a valid double but becomes infinity as
        // a float, whose largest value is about 3.4e38. Checking after the cast catches that.
        float f = (float)d;
        if (!float.IsFinite(f))
        {
            throw ContentException.At(ctx.File, v, $"{v.Text} is out of range for a 32-bit float");
        }

        return f;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// switch expressions and the compiler knows the path ends there.
    /// </summary>
    public static ContentException Wrong(FileBuilder ctx, JsonNode v, string expected) =>
        ContentException.At(ctx.File, v, $"expected {expected}, found {v.Describe()}");

    private static double ReadDouble(JsonNode v, FileBuilder ctx)
    {
        if (v.Kind != JsonKind.Number)
        {
            throw Wrong(ctx, v, "a number");
        }

        // The invariant culture keeps "1.5" the same number on a machine whose decimal separator
        // is a comma. A literal too large for a double, such as 1e400, parses to infinity rather
        // than throwing, hence the test that follows.
        double d = double.Parse(v.Number, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(d))
        {
            throw ContentException.At(ctx.File, v, $"{v.Text} is out of range for a number");
        }

        return ContentLimits.Number(d, ctx.File, v);
    }

    private static object ReadInteger(Type type, JsonNode v, FileBuilder ctx)
    {
        // Only int members accept the layer-name form; an object given to any other integer type
        // fails the number check below.
        if (type == typeof(int) && v.IsObject)
        {
            return ReadLayerMask(v, ctx);
        }

        if (v.Kind != JsonKind.Number)
        {
            throw Wrong(ctx, v, "a whole number");
        }

        // Decimal holds every long and ulong exactly, whereas a double loses whole numbers above
        // 2^53. The Float style admits exponents, so 1e3 reads as 1000; a number too big even for
        // decimal fails the parse and is reported as out of range.
        if (!decimal.TryParse(v.Number, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
        {
            throw ContentException.At(ctx.File, v, $"{v.Text} is out of range for {type.Name}");
        }

        // Tests the value and not its spelling: 2.0 passes, 2.5 does not.
        if (d != decimal.Truncate(d))
        {
            throw ContentException.At(ctx.File, v, $"expected a whole number, found {v.Text}");
        }

        (decimal min, decimal max) = IntegerRange(type);
        // Must come before the conversion, which would throw an OverflowException without the file
        // position. For a byte, 300 is refused with the range 0 to 255.
        if (d < min || d > max)
        {
            throw ContentException.At(ctx.File, v, $"{v.Text} is out of range for {type.Name} ({min} to {max})");
        }

        // Boxes the number as the member's own type; a boxed decimal could not be added to a
        // List<short>, for example.
        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    // A layer mask written by names: {"layers": ["Default", "Ground"]}.
    private static int ReadLayerMask(JsonNode v, FileBuilder ctx)
    {
        if (v.Children.Count != 1 || v.Get("layers") is not { IsArray: true } list)
        {
            throw Wrong(ctx, v, "a whole number or {\"layers\": [names]}");
        }

        int mask = 0;
        foreach (JsonNode n in list.Children)
        {
            // Each layer index sets one bit, so layers 0 and 3 give 1 | 8 = 9. A repeated name
            // changes nothing and an empty list gives 0.
            mask |= 1 << ReadLayer(n, ctx);
        }

        return mask;
    }

    /// <summary>A layer given by its name in <see cref="LayerMask"/>.</summary>
    public static int ReadLayer(JsonNode v, FileBuilder ctx)
    {
        if (v.Kind != JsonKind.String)
        {
            throw Wrong(ctx, v, "a layer name");
        }

        // A negative index means the name is unknown. It has to be refused here, because
        // ReadLayerMask shifts by the result and C# would wrap a shift of -1 to 31, setting the
        // top bit.
        int layer = LayerMask.NameToLayer(v.Text!);
        if (layer < 0)
        {
            throw ContentException.At(ctx.File, v, $"unknown layer \"{v.Text}\" (layers: {string.Join(", ", LayerMask.Names)})");
        }

        return layer;
    }

    private static object ReadEnum(Type type, JsonNode v, FileBuilder ctx)
    {
        if (v.Kind != JsonKind.String)
        {
            throw Wrong(ctx, v, $"a {type.Name} name");
        }

        // Names only: Enum.Parse would also take numbers, which hide typos and renumbering.
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only flags enums are split, so "A, B" becomes "A" and "B". For other enums the whole
        // text must be one name, since Enum.Parse would combine a comma list for them too. A
        // trailing comma leaves an empty part, which fails the name check.
        string[] parts = flags ? v.Text!.Split(',', StringSplitOptions.TrimEntries) : new[] { v.Text! };
        string[] names = Enum.GetNames(type);
        foreach (string part in parts)
        {
            // Exact match, so case counts.
            if (Array.IndexOf(names, part) < 0)
            {
                throw ContentException.At(ctx.File, v, $"\"{part}\" is not a {type.Name} (one of {string.Join(", ", names)})");
            }
        }

        // Every part is a known name by now, so the parse cannot fail; for several names it
        // combines their values with a bitwise or.
        return Enum.Parse(type, string.Join(',', parts), false);
    }

    /// <summary>
    /// Guards callers that index Children directly: once it returns, the node is an array of
    /// exactly count items.
    /// </summary>
    private static void Expect(JsonNode v, FileBuilder ctx, int count, string expected)
    {
        if (!v.IsArray || v.Children.Count != count)
        {
            throw Wrong(ctx, v, expected);
        }
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the JSON array, so a caller with a
    /// range must look at Length.
    /// </summary>
    private static float[] ReadFloats(JsonNode v, FileBuilder ctx, int min, int max, string expected)
    {
        if (!v.IsArray || v.Children.Count < min || v.Children.Count > max)
        {
            throw Wrong(ctx, v, expected);
        }

        float[] f = new float[v.Children.Count];
        for (int i = 0; i < f.Length; i++)
        {
            f[i] = ReadFloat(v.Children[i], ctx);
        }

        return f;
    }

    private static Color ReadColor(JsonNode v, FileBuilder ctx)
    {
        const string Expected = "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB(AA)\"";
        if (v.Kind == JsonKind.String)
        {
            string hex = v.Text!;
            // The parse only proves that everything after '#' is a hex digit, and its result is
            // discarded. Lengths 7 and 9 are '#' plus six or eight digits, and eight still fit a
            // uint. Color.FromHex therefore only sees well-formed text.
            if (hex.Length is 7 or 9 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            {
                return Color.FromHex(hex);
            }

            throw Wrong(ctx, v, Expected);
        }

        float[] f = ReadFloats(v, ctx, 3, 4, Expected);
        for (int i = 0; i < f.Length; i++)
        {
            // The error is placed on the channel at fault, not on the whole colour. Both ends are
            // allowed, so 0 and 1 pass.
            if (f[i] < 0f || f[i] > 1f)
            {
                throw ContentException.At(ctx.File, v.Children[i], $"colour channels run from 0 to 1, found {v.Children[i].Text}");
            }
        }

        return f.Length == 3 ? new Color(f[0], f[1], f[2]) : new Color(f[0], f[1], f[2], f[3]);
    }

    private static object? ReadReference(Type type, JsonNode v, FileBuilder ctx)
    {
        if (v.IsNull)
        {
            return null;
        }

        // Requiring a single key means "ref" and "template" cannot be given together.
        if (v.IsObject && v.Children.Count == 1)
        {
            if (v.Get("ref") is JsonNode id)
            {
                return ctx.Reference(type, id);
            }

            // Templates are offered to GameObject members only. For a Transform or component
            // member the same node falls through to the error, whose text then leaves the template
            // form out.
            if (type == typeof(GameObject) && v.Get("template") is JsonNode name)
            {
                return ctx.Template(name);
            }
        }

        string expected = type == typeof(GameObject) ? "{\"ref\": \"id\"}, {\"template\": \"Name\"} or null" : "{\"ref\": \"id\"} or null";
        throw Wrong(ctx, v, expected);
    }

    private static Array? ReadArray(Type element, JsonNode v, FileBuilder ctx)
    {
        if (v.IsNull)
        {
            return null;
        }

        if (!v.IsArray)
        {
            throw Wrong(ctx, v, "an array");
        }

        // Checked before the allocation, whose size comes straight from the file.
        ContentLimits.Count(v, ContentLimits.MaxItems, "items", ctx.File);
        var array = Array.CreateInstance(element, v.Children.Count);
        for (int i = 0; i < v.Children.Count; i++)
        {
            // Elements go through the full reader, so nested arrays and records work and an error
            // points at the element. A null element is accepted only where the element type's own
            // shape accepts null.
            array.SetValue(Read(element, v.Children[i], ctx), i);
        }

        return array;
    }

    private static IList? ReadList(Type listType, Type element, JsonNode v, FileBuilder ctx)
    {
        if (v.IsNull)
        {
            return null;
        }

        if (!v.IsArray)
        {
            throw Wrong(ctx, v, "an array");
        }

        ContentLimits.Count(v, ContentLimits.MaxItems, "items", ctx.File);
        // Passes the item count as the initial capacity. Classify admits only List<T> itself,
        // which guarantees this constructor and the IList cast.
        var list = (IList)Activator.CreateInstance(listType, v.Children.Count)!;
        foreach (JsonNode item in v.Children)
        {
            list.Add(Read(element, item, ctx));
        }

        return list;
    }

    private static object? ReadRecord(Type type, JsonNode v, FileBuilder ctx)
    {
        // Null is a value only for a record class; for a struct it falls through to the error
        // below.
        if (v.IsNull && !type.IsValueType)
        {
            return null;
        }

        if (!v.IsObject)
        {
            throw Wrong(ctx, v, $"a {type.Name} object");
        }

        // Kept as object so that a struct stays in one box and each SetMember call changes that
        // same box; unboxing to a copy would lose the values. Members the JSON leaves out keep
        // what construction gave them, so {} yields a default record.
        object record = Activator.CreateInstance(type)!;
        foreach (JsonNode m in v.Children)
        {
            ctx.SetMember(record, m);
        }

        return record;
    }

    /// <summary>
    /// Compares exact types, so an enum is not mistaken for its underlying integer. Integer-like
    /// types missing from the list, such as char and nint, get no integer shape.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// The last arm stands for ulong and would also catch any other type, so call this only with
    /// types IsInteger accepts.
    /// </summary>
    private static (decimal Min, decimal Max) IntegerRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>
    /// A [Serializable] plain class or struct of ours that content writes as an object. Library types are left
    /// out: many are [Serializable] (Dictionary, for one) without being plain records.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && t.Assembly != typeof(object).Assembly &&
        !typeof(IEnumerable).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// The set collects the record types met so far in one check and is passed down through every
    /// nested call.
    /// </summary>
    private static string? Unsupported(Type type, HashSet<Type> visiting)
    {
        switch (ShapeOf(type))
        {
            case Shape.Nullable:
                return Unsupported(Nullable.GetUnderlyingType(type)!, visiting);
            case Shape.Array:
                return Unsupported(type.GetElementType()!, visiting);
            case Shape.List:
                return Unsupported(type.GetGenericArguments()[0], visiting);
            case Shape.Record:
                // A record already in the set is skipped, which ends the recursion for a type that
                // contains itself, such as a Node with a List<Node>. Null is right here because
                // any fault in that record is reported by its first visit.
                if (!visiting.Add(type))
                {
                    return null;
                }

                foreach (ContentMember m in ContentMember.Of(type))
                {
                    string? why = Unsupported(m.Type, visiting);
                    if (why != null)
                    {
                        // Each level adds its own member in front, so a fault two records deep
                        // reads like "A.b: B.c: content cannot set ...", giving the path to the
                        // member.
                        return $"{type.Name}.{m.Name}: {why}";
                    }
                }

                return null;
            case Shape.Unsupported:
                // An array gets here only when its rank is not 1. One-dimensional arrays have
                // their own shape, and a fault in their element type is reported for the element.
                string hint = type.IsArray ? " (only one-dimensional arrays)"
                    : type.IsDefined(typeof(SerializableAttribute), false) ? " (a record needs a public parameterless constructor)"
                    : string.Empty;
                return $"content cannot set a member of type {type.FullName}{hint}; mark run-time state [ContentIgnore]";
            default:
                return null;
        }
    }

    private static Shape ShapeOf(Type type)
    {
        // Registering an asset type changes what a type is; start over when the registry changed.
        int version = AssetRegistry.Version;
        if (version != Volatile.Read(ref _shapesVersion))
        {
            // Clearing comes before the version is stored. The other way round, another thread
            // could see the new version and still take a shape from the old cache.
            _shapes.Clear();
            Volatile.Write(ref _shapesVersion, version);
        }

        // Two threads may classify the same type at once; one result is kept, and Classify has no
        // side effects.
        return _shapes.GetOrAdd(type, static t => Classify(t));
    }

    /// <summary>
    /// The order of the tests matters: the first match wins. Types with a form of their own come
    /// before the general array, list and record tests, so a DataAsset marked [Serializable] is
    /// still written by name and not as an object.
    /// </summary>
    private static Shape Classify(Type t)
    {
        if (Nullable.GetUnderlyingType(t) != null)
        {
            return Shape.Nullable;
        }

        if (t == typeof(bool))
        {
            return Shape.Bool;
        }

        if (t == typeof(string))
        {
            return Shape.String;
        }

        if (t == typeof(float))
        {
            return Shape.Float;
        }

        if (t == typeof(double))
        {
            return Shape.Double;
        }

        if (IsInteger(t))
        {
            return Shape.Integer;
        }

        if (t.IsEnum)
        {
            return Shape.Enum;
        }

        if (t == typeof(Vector2))
        {
            return Shape.Vector2;
        }

        if (t == typeof(Vector3))
        {
            return Shape.Vector3;
        }

        if (t == typeof(Vector4))
        {
            return Shape.Vector4;
        }

        if (t == typeof(Quaternion))
        {
            return Shape.Quaternion;
        }

        if (t == typeof(Color))
        {
            return Shape.Color;
        }

        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            return Shape.Reference;
        }

        if (typeof(DataAsset).IsAssignableFrom(t))
        {
            return Shape.DataAsset;
        }

        // The one test whose answer can change while the program runs, and the reason ShapeOf
        // watches the registry version.
        if (AssetRegistry.IsAssetType(t))
        {
            return Shape.NamedAsset;
        }

        if (t.IsArray)
        {
            // int[,] has rank 2 and is refused, while int[][] is a rank 1 array of int[] and is
            // read by recursion.
            return t.GetArrayRank() == 1 ? Shape.Array : Shape.Unsupported;
        }

        // Matches List<T> exactly. Interfaces such as IList<T> and classes derived from List<T> do
        // not pass.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Shape.List;
        }

        return IsRecord(t) ? Shape.Record : Shape.Unsupported;
    }
}
