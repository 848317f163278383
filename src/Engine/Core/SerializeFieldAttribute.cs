using System;

namespace Engine.Core;

/// <summary>Marks a non-public field of a component as content: Instantiate copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
