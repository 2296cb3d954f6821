/*
 * Maps parsed JSON onto .NET objects by reflection. ApplyMembers walks the properties of a JSON
 * object, finds the matching member in the target's TypeModel, and tries a quiet fast path before
 * the one that builds messages. TryRead picks a reader from the JSON's shape and the wanted type.
 * Arrays, lists and plain objects recurse through TryRead or ApplyMembers, handing down a "where"
 * text that places each message. The class holds no state of its own: the template root, the asset
 * loader, the asset owner and the log come from the ReadContext.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>
/// Turns JSON values into field values of a given type: numbers, booleans, strings, enums by name, vectors and
/// quaternions as arrays, colours as arrays or "#hex", arrays and lists, plain objects, {"ref": path} for
/// objects, transforms and components of the template, and {"asset": path} for assets.
/// Every problem is logged once, naming the file and the field, and the field is left as it was.
/// </summary>
internal static class ValueReader
{
    public const string RefKey = "ref";
    public const string AssetKey = "asset";

    /// <summary>Sets each member of <paramref name="json"/> on <paramref name="target"/>, skipping <paramref name="reserved"/> names.</summary>
    public static void ApplyMembers(object target, JsonElement json, ReadContext context, string owner, params string[] reserved)
    {
        var model = TypeModel.For(target.GetType());
        // Members are set in document order, and one that fails does not stop the rest. If a name
        // occurs twice, both are applied and the later one wins.
        foreach (var property in json.EnumerateObject())
        {
            // Each read of a property's name makes a new string: it is read once.
            var name = property.Name;
            // Reserved names are keys the caller handles itself, so they are passed over before
            // the lookup; otherwise each would be warned about as an unknown field. The match is
            // exact, case included.
            if (Array.IndexOf(reserved, name) >= 0)
                continue;
            var member = model.Find(name);
            if (member is null)
            {
                context.Warning($"{owner} has no field '{name}'; it is ignored");
                continue;
            }
            // Plain values that fit need no description of where they are; it is made only for a message.
            object? value;
            // A value that fails here is read a second time below, with a description for the log.
            // With a limit of 0 to 1 and the JSON number 5, TryPlainValue succeeds, OutOfLimit
            // returns "5", TryRead succeeds again, and WithinLimit then logs the error and the
            // member is left alone.
            if (!TryPlainValue(property.Value, member.Type, out value) || (member.Limit is { } plainLimit && OutOfLimit(value, plainLimit) is not null))
            {
                var where = $"field '{name}' of {owner}";
                if (!TryRead(property.Value, member.Type, context, where, out value))
                    continue;
                // The limit has to be tested again because this path also takes values the fast
                // path refuses unread, such as those of nullable members. A boxed float? is a
                // plain boxed float, so OutOfLimit still recognises it.
                if (member.Limit is { } limit && !WithinLimit(value, limit, context, where))
                    continue;
            }
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a setter, so the inner one, when
                // present, carries the useful message.
                context.Error($"field '{name}' of {owner}: setting it failed ({(e.InnerException ?? e).Message})");
            }
        }
    }

    /// <summary>A number, boolean, string, enum, vector, quaternion or colour that fits its type as it is; false for anything else.</summary>
    private static bool TryPlainValue(JsonElement json, Type type, out object? value)
    {
        value = null;
        // Null must go to TryRead, which accepts it for reference and nullable types; TryPrimitive
        // would call it a misfit for a string. Objects may be references, and nullable types need
        // unwrapping first, so they go there as well.
        if (json.ValueKind is JsonValueKind.Null or JsonValueKind.Object || Nullable.GetUnderlyingType(type) is not null)
            return false;
        if (TryPrimitive(json, type, out value, out var fits))
            return fits;
        // TryMath returns true as soon as the type is one of its own, even for bad JSON, so the
        // problem has to be checked too.
        return TryMath(json, type, out value, out var problem) && problem is null;
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; false (logged) when it does not fit.</summary>
    public static bool TryRead(JsonElement json, Type type, ReadContext context, string where, out object? value)
    {
        // The order of the tests below matters: null first, then references by their JSON shape,
        // then readers by type. A false result means the value must not be used.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null)
                return true;
            return Fail(context, where, Describe(type), json);
        }
        // From here on int? is handled as int. The boxed int that results can be stored in an int?
        // member as it is.
        type = underlying ?? type;
        // This comes before the general asset test because that branch loads the file or rejects
        // the type, while a deferred asset must only record its path.
        if (IsDeferredAsset(type))
            return ReadDeferredAsset(json, type, context, where, out value);
        // References are recognised by shape before the type is looked at, so {"ref": "A"} given
        // to a float member is reported as a misplaced reference and not as a bad number. It also
        // means that a plain object whose JSON is a single string named "ref" or "asset" is taken
        // as a reference.
        if (IsReference(json, RefKey, out var refPath))
            return ReadObjectRef(refPath, type, context, where, out value);
        if (IsReference(json, AssetKey, out var assetPath))
            return ReadAssetRef(assetPath, type, context, where, out value);
        // References have returned by now, so JSON that reaches this line for an object type, or
        // the next test for an asset type, has the wrong form.
        if (IsObjectRefType(type))
            return Fail(context, where, "a reference such as {\"ref\": \"Child/Path\"}", json);
        if (IsAssetType(type))
            return Fail(context, where, "an asset reference such as {\"asset\": \"Resources/...\"}", json);
        // The return value says whether the type is primitive, and fits says whether the JSON
        // suits it. Both are needed: a wrong value for an int must fail here and not fall through
        // to the readers below.
        if (TryPrimitive(json, type, out value, out var fits))
            return fits || Fail(context, where, Describe(type), json);
        if (TryMath(json, type, out value, out var problem))
            return problem is null || Fail(context, where, Describe(type), problem);
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(json, type.GetElementType()!, context, where, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(json, type, context, where, out value);
        // Types left over are filled member by member, which is allowed just for those CloneKinds
        // accepts as plain data.
        if (!CloneKinds.IsPlainData(type))
        {
            context.Error($"{where}: a value of type {NameOf(type)} cannot be set from a template");
            return false;
        }
        return ReadPlain(json, type, context, where, out value);
    }

    /// <summary>
    /// Returns true when the type belongs here, whether or not the JSON fits; false tells the
    /// caller to try another reader. The value counts only when fits is true. Nothing is logged,
    /// which lets the fast path use it.
    /// </summary>
    private static bool TryPrimitive(JsonElement json, Type type, out object? value, out bool fits)
    {
        value = null;
        fits = false;
        if (type == typeof(string))
        {
            fits = json.ValueKind == JsonValueKind.String;
            value = fits ? json.GetString() : null;
            return true;
        }
        if (type == typeof(bool))
        {
            fits = json.ValueKind is JsonValueKind.True or JsonValueKind.False;
            value = fits && json.GetBoolean();
            return true;
        }
        if (type.IsEnum)
        {
            fits = TryEnum(json, type, out value);
            return true;
        }
        // Decimal is named separately because Type.IsPrimitive is false for it. Primitives with no
        // case in the switch below, such as char, are claimed here but never fit.
        if (!type.IsPrimitive && type != typeof(decimal))
            return false;
        // The TryGet methods throw on JSON that is not a number, so this test must come first.
        // They return false instead of wrapping or rounding: 300 does not fit a byte and 1.5 does
        // not fit an int. The finite checks are needed because a number too large for a float or
        // double can come back as infinity.
        if (json.ValueKind != JsonValueKind.Number)
            return true;
        (fits, value) = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => json.TryGetSingle(out var f) && float.IsFinite(f) ? (true, (object)f) : (false, null),
            TypeCode.Double => json.TryGetDouble(out var d) && double.IsFinite(d) ? (true, d) : (false, null),
            TypeCode.Decimal => json.TryGetDecimal(out var m) ? (true, m) : (false, null),
            TypeCode.Int32 => json.TryGetInt32(out var i) ? (true, i) : (false, null),
            TypeCode.Int64 => json.TryGetInt64(out var l) ? (true, l) : (false, null),
            TypeCode.Int16 => json.TryGetInt16(out var s) ? (true, s) : (false, null),
            TypeCode.Byte => json.TryGetByte(out var b) ? (true, b) : (false, null),
            TypeCode.SByte => json.TryGetSByte(out var sb) ? (true, sb) : (false, null),
            TypeCode.UInt16 => json.TryGetUInt16(out var us) ? (true, us) : (false, null),
            TypeCode.UInt32 => json.TryGetUInt32(out var ui) ? (true, ui) : (false, null),
            TypeCode.UInt64 => json.TryGetUInt64(out var ul) ? (true, ul) : (false, null),
            _ => (false, null),
        };
        return true;
    }

    private static bool TryEnum(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Enum.TryParse also accepts numbers written as text, so a string such as "3" or "-3"
            // is turned down by its first digit. Names must match in case.
            if (!Enum.TryParse(type, text, false, out var parsed) || char.IsDigit(text.TrimStart('-').FirstOrDefault()))
                return false;
            // TryParse combines comma-separated names, and the result may be a value with no name.
            // That is accepted for a [Flags] enum, where "A, B" is a normal combination, and
            // refused for others.
            if (!Enum.IsDefined(type, parsed!) && !type.IsDefined(typeof(FlagsAttribute), false))
                return false;
            value = parsed;
            return true;
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            value = Enum.ToObject(type, number);
            return true;
        }
        return false;
    }

    /// <summary>Colours, vectors and quaternions; <paramref name="problem"/> says what is wrong when the JSON does not fit.</summary>
    private static bool TryMath(JsonElement json, Type type, out object? value, out string? problem)
    {
        // Follows the same pattern as TryPrimitive: true means the type is handled here, and a
        // non-null problem means the JSON did not fit. The caller decides whether to log it.
        value = null;
        problem = null;
        if (type == typeof(Color))
        {
            if (json.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHex(json.GetString()!, out var hex))
                    value = hex;
                else
                    problem = $"got {Describe(json)}";
                return true;
            }
            // Three numbers give an opaque colour: [1, 0, 0] becomes red with alpha 1. On a wrong
            // count or item the value stays null and the problem is set.
            if (ReadNumbers(json, 3, 4, out var c, out problem))
                value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            return true;
        }
        int count;
        if (type == typeof(Vector2))
            count = 2;
        else if (type == typeof(Vector3))
            count = 3;
        else if (type == typeof(Vector4))
            count = 4;
        else if (type == typeof(Quaternion))
        {
            // Three numbers are Euler angles in degrees, four are x, y, z, w.
            if (ReadNumbers(json, 3, 4, out var q, out problem))
                value = ToRotation(q, out problem);
            return true;
        }
        else
            return false;
        // Minimum and maximum are the same, so a vector needs exactly its own number of
        // components; [1, 2] for a Vector3 is a problem, not a vector padded with zero.
        if (ReadNumbers(json, count, count, out var v, out problem))
            value = count switch
            {
                2 => new Vector2(v[0], v[1]),
                3 => new Vector3(v[0], v[1], v[2]),
                _ => new Vector4(v[0], v[1], v[2], v[3]),
            };
        return true;
    }

    /// <summary>Euler degrees or a quaternion as a unit rotation; null with <paramref name="problem"/> when there is none.</summary>
    private static Quaternion? ToRotation(float[] q, out string? problem)
    {
        problem = null;
        if (q.Length == 3)
        {
            for (var i = 0; i < 3; i++)
            {
                // The index in the message counts from zero, so angle 1 is the second number of
                // the array. NaN and infinity cannot arrive here, since ReadNumbers has refused
                // them.
                if (Math.Abs(q[i]) > TemplateLimits.MaxDegrees)
                {
                    problem = $"angle {i} ({q[i]:R}) is beyond {TemplateLimits.MaxDegrees:R} degrees";
                    return null;
                }
            }
            return EulerMath.FromEuler(new Vector3(q[0], q[1], q[2]));
        }
        // The squared length is taken in double: single precision overflows for components near the float limit.
        var length = Math.Sqrt((double)q[0] * q[0] + (double)q[1] * q[1] + (double)q[2] * q[2] + (double)q[3] * q[3]);
        // Dividing by a length near zero would give meaningless or non-finite components. [0, 0,
        // 0, 0] has length 0 and no direction to normalise.
        if (length < TemplateLimits.MinQuaternionLength)
        {
            problem = $"the quaternion's length is {length:R}, too short to be made a rotation";
            return null;
        }
        // The division is done in double before Normalize, because Normalize squares the
        // components in single precision and would overflow on huge ones. For [0, 0, 0, 2] the
        // length is 2 and the result is (0, 0, 0, 1). Normalize then removes what rounding to
        // float left over.
        return Quaternion.Normalize(new Quaternion((float)(q[0] / length), (float)(q[1] / length), (float)(q[2] / length), (float)(q[3] / length)));
    }

    /// <summary>Reads an array of <paramref name="min"/> to <paramref name="max"/> finite numbers.</summary>
    public static bool ReadNumbers(JsonElement json, int min, int max, out float[] numbers) =>
        ReadNumbers(json, min, max, out numbers, out _);

    /// <summary>As <see cref="ReadNumbers(JsonElement, int, int, out float[])"/>, saying what is wrong when it fails.</summary>
    public static bool ReadNumbers(JsonElement json, int min, int max, out float[] numbers, out string? problem)
    {
        // The array is empty if the JSON's kind or length is wrong, but only partly filled if a
        // later item is bad, so callers must go by the return value. Nothing is logged here.
        numbers = Array.Empty<float>();
        problem = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            problem = $"got {Describe(json)}";
            return false;
        }
        var length = json.GetArrayLength();
        if (length < min || length > max)
        {
            problem = $"got {Describe(json)}";
            return false;
        }
        numbers = new float[length];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Tested before TryGetSingle, which throws on anything but a number.
            if (item.ValueKind != JsonValueKind.Number)
            {
                problem = $"item {i} is {Describe(item)}, not a number";
                return false;
            }
            // A number such as 1e39 may be returned as infinity instead of failing, hence the
            // second test.
            if (!item.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                problem = $"item {i} ({Shorten(item.GetRawText())}) is beyond the range of a 32-bit number";
                return false;
            }
            numbers[i++] = f;
        }
        return true;
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/> whose numbers must lie within <paramref name="limit"/>.</summary>
    public static bool TryRead(JsonElement json, Type type, LimitAttribute limit, ReadContext context, string where, out object? value) =>
        TryRead(json, type, context, where, out value) && WithinLimit(value, limit, context, where);

    private static bool WithinLimit(object? value, LimitAttribute limit, ReadContext context, string where)
    {
        if (OutOfLimit(value, limit) is not { } outside)
            return true;
        // The message holds true because callers skip the assignment when this returns false; the
        // value that was read may still be in their out variable.
        context.Error($"{where}: {outside} is out of range, it must be {limit.Describe()}; it keeps its value");
        return false;
    }

    /// <summary>The first number in <paramref name="value"/> outside <paramref name="limit"/>, in words; null when all fit.</summary>
    private static string? OutOfLimit(object? value, LimitAttribute limit)
    {
        switch (value)
        {
            case float f:
                return limit.Allows(f) ? null : $"{f:R}";
            case double d:
                return limit.Allows(d) ? null : $"{d:R}";
            case int n:
                return limit.Allows(n) ? null : $"{n}";
            case long l:
                return limit.Allows(l) ? null : $"{l}";
            case Vector2 v2:
                // Vectors are tested component by component, and the message names the first that
                // fails: with a limit of 0 to 1, [0.5, 3] gives "component 1 (3)".
                return OutOfLimit([v2.X, v2.Y], limit);
            case Vector3 v3:
                return OutOfLimit([v3.X, v3.Y, v3.Z], limit);
            case Vector4 v4:
                return OutOfLimit([v4.X, v4.Y, v4.Z, v4.W], limit);
            // Kinds with no case above, such as null, strings and lists, are not checked against
            // the limit.
            default:
                return null;
        }
    }

    private static string? OutOfLimit(float[] components, LimitAttribute limit)
    {
        for (var i = 0; i < components.Length; i++)
        {
            if (!limit.Allows(components[i]))
                return $"component {i} ({components[i]:R})";
        }
        return null;
    }

    private static bool ReadArray(JsonElement json, Type element, ReadContext context, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(context, where, "an array", json);
        // Elements are gathered first because an array's length is fixed when it is made and bad
        // elements are left out. [1, "x", 3] for an int[] logs one error and gives an array of
        // length 2.
        var items = new List<object?>();
        if (!ReadItems(json, element, context, where, items))
            return false;
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private static bool ReadList(JsonElement json, Type listType, ReadContext context, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(context, where, "an array", json);
        var items = new List<object?>();
        if (!ReadItems(json, listType.GetGenericArguments()[0], context, where, items))
            return false;
        // The count selects the constructor of List that takes a capacity, so the list starts
        // empty and is filled through the non-generic IList, as the element type is known only at
        // run time.
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items)
            list.Add(item);
        value = list;
        return true;
    }

    /// <summary>
    /// Reads every element. A bad element is reported by its index (by the reader that found it) and left out;
    /// the good ones are kept, so that one broken entry of a list costs only itself. A bad deferred asset stays
    /// as an entry with no path instead, since its position is what names it (a level's number in a level list).
    /// </summary>
    private static bool ReadItems(JsonElement json, Type element, ReadContext context, string where, List<object?> items)
    {
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, element, context, ItemOf(where, index), out var value))
                items.Add(value);
            else if (IsDeferredAsset(element))
                items.Add(Activator.CreateInstance(element));
            // The index advances for bad elements too, so messages give the position in the JSON
            // and not the position in the resulting list.
            index++;
        }
        // Bad elements have been reported one by one and do not make the list fail. If all are
        // bad, the result is an empty list, except for deferred assets, which keep their places.
        return true;
    }

    private static bool ReadPlain(JsonElement json, Type type, ReadContext context, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(context, where, $"an object of {type.Name} fields", json);
        var model = TypeModel.For(type);
        object instance;
        try
        {
            // A new instance is made each time, so members the JSON leaves out have the values
            // Create gives them, not those of the object the field held before. A struct stays in
            // one box from here on, so ApplyMembers fills the very instance that is returned.
            instance = model.Create();
        }
        catch (Exception e)
        {
            context.Error($"{where}: making a {type.Name} failed ({e.GetType().Name}: {e.Message})");
            return false;
        }
        // Faults in members are logged inside and leave just those members unset; the object
        // itself still counts as read. The owner text nests, as in "field 'a' of T in field 'b' of
        // X".
        ApplyMembers(instance, json, context, $"{type.Name} in {where}");
        value = instance;
        return true;
    }

    private static bool ReadObjectRef(string path, Type type, ReadContext context, string where, out object? value)
    {
        value = null;
        // A context without a root has no objects to search, so the reference is refused before
        // the path is looked at.
        if (context.Root is null)
        {
            context.Error($"{where}: references to objects are only allowed inside templates");
            return false;
        }
        if (!IsObjectRefType(type))
        {
            context.Error($"{where}: a reference to an object cannot fill a field of type {NameOf(type)}");
            return false;
        }
        var target = Resolve(context.Root, path);
        if (target is null)
        {
            context.Error($"{where}: the reference '{path}' names no object of the template");
            return false;
        }
        // The object and its transform are taken directly; other types, interfaces included, are
        // looked up with GetComponent, which may find nothing.
        if (type == typeof(SceneObject))
            value = target;
        else if (type == typeof(Transform))
            value = target.Transform;
        else
            value = target.GetComponent(type);
        if (value is not null)
            return true;
        context.Error($"{where}: the object '{path}' has no {type.Name} component");
        return false;
    }

    /// <summary>The object at a slash-separated path below <paramref name="root"/>; "" or "." is the root itself.</summary>
    public static SceneObject? Resolve(SceneObject root, string path)
    {
        var trimmed = path.Trim();
        if (trimmed.Length == 0 || trimmed == ".")
            return root;
        // One leading "./" is dropped, so "./Arm/Hand" is searched as "Arm/Hand". The result is
        // null when Find has no match.
        if (trimmed.StartsWith("./", StringComparison.Ordinal))
            trimmed = trimmed[2..];
        return root.Transform.Find(trimmed)?.Owner;
    }

    private static bool ReadAssetRef(string path, Type type, ReadContext context, string where, out object? value)
    {
        value = null;
        // Checked before loading, so a reference in a field of the wrong type does not cause a
        // file to be read.
        if (!IsAssetType(type))
        {
            context.Error($"{where}: an asset reference cannot fill a field of type {NameOf(type)}");
            return false;
        }
        var handle = context.Loader.LoadDependency(path, type, out var error);
        if (handle is null)
        {
            // Every use of a broken file fails the same way: the first one says so.
            if (context.Loader.FirstFailure(path, error))
                context.Error($"{where}: asset '{path}': {error}");
            return false;
        }
        // The field gets the asset object while the owner is given the handle, and only after a
        // successful load.
        context.Owner.AddDependency(handle);
        value = handle.AssetObject;
        return true;
    }

    /// <summary>The path of {"asset": path}, checked for its form but not loaded: the file is read when it is used.</summary>
    private static bool ReadDeferredAsset(JsonElement json, Type type, ReadContext context, string where, out object? value)
    {
        value = null;
        if (!IsReference(json, AssetKey, out var path))
            return Fail(context, where, "an asset reference such as {\"asset\": \"Resources/...\"}", json);
        var key = AssetPaths.Normalize(path, out var error);
        if (key is null)
        {
            context.Error($"{where}: asset '{path}': {error}");
            return false;
        }
        // The instance is built from the normalised key, not from the path as written. ReadItems
        // also makes one without arguments for a bad entry, so the type must allow both.
        value = Activator.CreateInstance(type, key);
        return true;
    }

    private static bool IsDeferredAsset(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DeferredAsset<>);

    /// <summary>"field 'points' of X" becomes "field 'points[2]' of X", so the item is named where the field is.</summary>
    private static string ItemOf(string where, int index)
    {
        // Finds the second quote, which closes the first quoted name; in nested text that is the
        // innermost field. In "field 'points' of X" it is at 13, and the index goes in just before
        // it. Nested arrays build up as 'points[2][0]'. Text without two quotes gets the index at
        // its end.
        var quote = where.IndexOf('\'', where.IndexOf('\'') + 1);
        return quote < 0 ? $"{where}[{index}]" : where.Insert(quote, $"[{index}]");
    }

    /// <summary>A type's name as C# writes it: "List&lt;Vector3&gt;" rather than "List`1".</summary>
    private static string NameOf(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>" : type.Name;

    private static bool IsReference(JsonElement json, string key, out string path)
    {
        path = "";
        if (json.ValueKind != JsonValueKind.Object)
            return false;
        // All properties are counted because a reference must be the object's sole member: {"ref":
        // "A", "x": 1} is an ordinary object. The path may be set even when the result is false,
        // so it is valid only with true.
        var count = 0;
        var found = false;
        foreach (var property in json.EnumerateObject())
        {
            count++;
            if (property.Name == key && property.Value.ValueKind == JsonValueKind.String)
            {
                found = true;
                path = property.Value.GetString()!;
            }
        }
        return found && count == 1;
    }

    /// <summary>
    /// Interfaces count as object references so that a field can hold whichever component
    /// implements one. As a result, a field declared as IList&lt;T&gt; cannot be filled from a JSON
    /// array; it needs an array or List&lt;T&gt; type.
    /// </summary>
    private static bool IsObjectRefType(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private static bool IsAssetType(Type type) => typeof(Asset).IsAssignableFrom(type);

    private static bool Fail(ReadContext context, string where, string expected, JsonElement json) =>
        Fail(context, where, expected, $"got {Describe(json)}");

    private static bool Fail(ReadContext context, string where, string expected, string problem)
    {
        // Returns false in every case, so that readers can log and give up in one return
        // statement.
        context.Error($"{where}: expected {expected}, but {problem}");
        return false;
    }

    private static string Describe(Type type)
    {
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(string))
            return "a string";
        if (type.IsEnum)
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        // Must come before the IsPrimitive test, since float and double are primitives too and
        // would be described as whole numbers.
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return "a number";
        if (type.IsPrimitive)
            return $"a whole number ({type.Name})";
        if (type == typeof(Color))
            return "a colour as [r, g, b], [r, g, b, a] or \"#RRGGBB\"";
        if (type == typeof(Quaternion))
            return "a rotation as [x, y, z] degrees or [x, y, z, w]";
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            return $"an array of {(type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4)} numbers";
        return $"a {NameOf(type)}";
    }

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(json.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.Object => IsReference(json, RefKey, out _) ? "a reference" : IsReference(json, AssetKey, out _) ? "an asset reference" : "an object",
        _ => "null",
    };

    /// <summary>
    /// Keeps a long value from flooding the log: a text of 50 characters becomes its first 40 and
    /// three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
