using System;
using System.IO;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Layering;

/// <summary>
/// The namespaces of each assembly use each other one way only, so the layers can be drawn with
/// every arrow pointing down. A failure names the cycle and a reference behind each arrow.
/// </summary>
public sealed class NamespaceLayerTests(ITestOutputHelper output)
{
    // One row per assembly; the test project must reference it so that it sits beside the tests.
    public static TheoryData<string> Assemblies => new()
    {
        "Engine",
        "Engine.Raylib",
        "Game",
        "fireline",
    };

    private const string Planted = "Engine.Tests.Layering.Planted.";
    private const string Low = Planted + "Low";
    private const string High = Planted + "High";

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void NamespacesPointOneWay(string assembly)
    {
        string path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} is missing: reference its project from the engine's tests");
        var graph = NamespaceGraph.Read(path);
        output.WriteLine(graph.Print());
        Assert.NotEmpty(graph.Namespaces);

        var cycles = graph.Cycles();
        if (cycles.Count > 0)
            Assert.Fail($"{assembly}: namespaces in a cycle:\n" + string.Join("\n", cycles.ConvertAll(graph.Describe)));
    }

    [Fact]
    public void PlantedCycleIsNamedWithItsArrows()
    {
        var graph = NamespaceGraph.Read(typeof(NamespaceLayerTests).Assembly.Location, Planted);

        var cycle = Assert.Single(graph.Cycles());
        Assert.Equal([High, Low, High], cycle);
        string text = graph.Describe(cycle);
        Assert.Contains($"{High} -> {Low}: {High}.Part uses {Low}.Lower", text);
        Assert.Contains($"{Low} -> {High}: {Low}.Lower", text);
        Assert.Equal(2, graph.NamespacesInCycles());
    }

    // Each member of the lower fixture reaches up in one way only.
    [Theory]
    [InlineData("Field", "Part")]
    [InlineData("Signature", "Part")]
    [InlineData("Attribute", "MarkAttribute")]
    [InlineData("BodyCall", "Part")]
    [InlineData("GenericArgument", "Part")]
    [InlineData("Lambda", "Part")]
    [InlineData("Iterator", "Part")]
    [InlineData("CatchClause", "Failure")]
    public void EveryKindOfReferenceMakesAnArrow(string member, string used)
    {
        var graph = NamespaceGraph.Read(typeof(NamespaceLayerTests).Assembly.Location, Planted);

        var reasons = graph.Reasons(Low, High);
        Assert.Contains(reasons, r =>
            r.StartsWith(Low + ".Lower", StringComparison.Ordinal) &&
            r.Contains(member, StringComparison.Ordinal) &&
            r.EndsWith(" uses " + High + "." + used, StringComparison.Ordinal));
    }
}
