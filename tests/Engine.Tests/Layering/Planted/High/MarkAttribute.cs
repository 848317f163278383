/*
 * Lets Low.Lower refer upwards through nothing but a method's attribute.
 */
using System;

namespace Engine.Tests.Layering.Planted.High;

[AttributeUsage(AttributeTargets.Method)]
internal sealed class MarkAttribute : Attribute;
