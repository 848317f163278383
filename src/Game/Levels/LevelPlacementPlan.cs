using System;
using System.Collections.Generic;
using System.Reflection;
using Engine.Core;

namespace Game.Levels;

/// <summary>
/// What a level places: a template and the field values checked against it when the file was
/// read. Shared by every copy of the level (a sealed plain class, so copies keep the reference).
/// </summary>
internal sealed class LevelPlacementPlan
{
    public LevelPlacementPlan(GameObject template, string templateName)
    {
        this.template = template;
        this.templateName = templateName;
    }

    public readonly GameObject template;
    public readonly string templateName;

    /// <summary>Field values by component type, applied to the first such component in tree order.</summary>
    public readonly List<(Type component, FieldInfo field, object? value)> assignments = new();

    /// <summary>Sets the values on a fresh copy of <see cref="template"/>, before it wakes.</summary>
    public void Apply(GameObject copy)
    {
        if (assignments.Count == 0) return;
        var components = new List<Component>();
        copy.GetComponentsInChildren(true, components);
        foreach (var (type, field, value) in assignments)
        {
            var target = FirstOfType(components, type);
            if (target != null) field.SetValue(target, value);
        }
    }

    /// <summary>The first component of exactly this type, in tree order (root first).</summary>
    public static Component? FirstOfType(List<Component> components, Type type)
    {
        foreach (var c in components)
            if (c.GetType() == type) return c;
        return null;
    }
}
