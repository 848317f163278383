/*
 * Gives the catch clause in Low.Lower an upper-namespace exception to name.
 */
using System;

namespace Engine.Tests.Layering.Planted.High;

internal sealed class Failure : Exception;
