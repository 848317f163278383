using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Copies the content fields of a component onto its copy, remapping references into the copied
/// tree. What counts as content: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, not readonly, not <see cref="NonSerializedAttribute"/>,
/// not delegates. Values: primitives, enums and strings are copied; references to engine objects
/// are remapped when the target was copied and kept otherwise; arrays and lists get new
/// containers; structs and <see cref="SerializableAttribute"/> classes outside the framework are
/// copied member by member; any other reference (an asset, a shared resource) is kept.
/// The plan for each type is built once.
/// </summary>
internal static class FieldCopier
{
    private enum Kind
    {
        Plain,      // immutable or reference-free value: copy as is
        Remap,      // reference that may point at an engine object, checked at copy time
        Array,
        List,
        Struct,     // struct with reference members
    }

    private sealed class Plan
    {
        public required (FieldInfo field, Kind kind)[] fields;
    }

    // Shared by every runtime in the process (tests run side by side), so built under one lock.
    private static readonly object gate = new();
    private static readonly Dictionary<Type, Plan> plans = new();
    private static readonly Dictionary<Type, Kind> kinds = new();

    /// <summary>Copies content fields from <paramref name="source"/> to <paramref name="target"/> (same type).</summary>
    public static void CopyComponent(Component source, Component target, Dictionary<object, object> map)
    {
        var plan = ComponentPlan(source.GetType());
        foreach (var (field, kind) in plan.fields)
            field.SetValue(target, CopyValue(field.GetValue(source), kind, field.FieldType, map));
    }

    private static Plan ComponentPlan(Type type)
    {
        lock (gate)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<(FieldInfo, Kind)>();
            for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    bool content = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
                    if (!content || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add((f, KindOf(f.FieldType)));
                }
            }
            plan = new Plan { fields = fields.ToArray() };
            plans[type] = plan;
            return plan;
        }
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(EngineObject) || t == typeof(object);

    private static Plan DataPlan(Type type)
    {
        lock (gate)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<(FieldInfo, Kind)>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                        fields.Add((f, KindOf(f.FieldType)));
            plan = new Plan { fields = fields.ToArray() };
            plans[type] = plan;
            return plan;
        }
    }

    private static Kind KindOf(Type type)
    {
        lock (gate)
        {
            if (kinds.TryGetValue(type, out var kind)) return kind;
            kinds[type] = Kind.Plain; // guards against recursive struct definitions while classifying
            kind = Classify(type);
            kinds[type] = kind;
            return kind;
        }
    }

    private static Kind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return Kind.Plain;
        if (type.IsArray) return Kind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (type.IsValueType)
        {
            foreach (var (_, inner) in DataPlan(type).fields)
                if (inner != Kind.Plain) return Kind.Struct;
            return Kind.Plain;
        }
        if (type.IsSealed && !typeof(EngineObject).IsAssignableFrom(type) && !IsDeepClass(type)) return Kind.Plain; // a shared asset
        return Kind.Remap; // decided by the value's own type at copy time
    }

    private static bool IsDeepClass(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(type)
        && type.Assembly != typeof(object).Assembly && !typeof(Delegate).IsAssignableFrom(type);

    private static object? CopyValue(object? value, Kind kind, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        switch (kind)
        {
            case Kind.Plain:
                return value;
            case Kind.Remap:
                return CopyReference(value, map);
            case Kind.Array:
                {
                    var source = (Array)value;
                    if (map.TryGetValue(source, out var done)) return done;
                    var elementType = declared.GetElementType()!;
                    var elementKind = KindOf(elementType);
                    var copy = Array.CreateInstance(elementType, source.Length);
                    map[source] = copy;
                    for (int i = 0; i < source.Length; i++)
                        copy.SetValue(CopyValue(source.GetValue(i), elementKind, elementType, map), i);
                    return copy;
                }
            case Kind.List:
                {
                    var source = (IList)value;
                    if (map.TryGetValue(source, out var done)) return done;
                    var elementType = declared.GetGenericArguments()[0];
                    var elementKind = KindOf(elementType);
                    var copy = (IList)Activator.CreateInstance(declared, source.Count)!;
                    map[source] = copy;
                    foreach (var item in source) copy.Add(CopyValue(item, elementKind, elementType, map));
                    return copy;
                }
            case Kind.Struct:
                return CopyData(value, value.GetType(), map, fresh: value);
        }
        return value;
    }

    private static object CopyReference(object value, Dictionary<object, object> map)
    {
        if (value is EngineObject obj) return map.TryGetValue(obj, out var copy) ? copy : obj;
        var type = value.GetType();
        if (type.IsValueType) return KindOf(type) == Kind.Struct ? CopyData(value, type, map, fresh: value) : value;
        if (!IsDeepClass(type)) return value;
        if (map.TryGetValue(value, out var done)) return done;
        var target = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = target;
        return CopyData(value, type, map, fresh: target);
    }

    /// <summary>Member-by-member copy of a struct (boxed <paramref name="fresh"/> is the value itself) or data class.</summary>
    private static object CopyData(object source, Type type, Dictionary<object, object> map, object fresh)
    {
        var target = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : fresh;
        foreach (var (field, kind) in DataPlan(type).fields)
            field.SetValue(target, CopyValue(field.GetValue(source), kind, field.FieldType, map));
        return target;
    }
}
