/*
 * Checks how CloudTree.Apply merges an update into a JSON tree, comparing the result as compact
 * text.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class CloudTreeTests
{
    /// <summary>
    /// A plain key replaces its whole child, so {"C":3} drops A and B; a path such as Player/B
    /// changes just that leaf, creating missing parents. A null removes the child, and a tree left
    /// empty becomes null.
    /// </summary>
    [Theory]
    [InlineData(null, """{"Player": {"A": 1}}""", """{"Player":{"A":1}}""")]
    [InlineData("""{"Player": {"A": 1, "B": 2}, "Keep": true}""", """{"Player": {"C": 3}}""", """{"Player":{"C":3},"Keep":true}""")]
    [InlineData("""{"Player": {"A": 1, "B": 2}}""", """{"Player/B": 5, "New/Deep": "x"}""", """{"Player":{"A":1,"B":5},"New":{"Deep":"x"}}""")]
    [InlineData("""{"Player": {"A": 1}, "T": false}""", """{"Player": null}""", """{"T":false}""")]
    [InlineData("""{"Player": {"A": 1}}""", """{"Player": null}""", "null")]
    public void A_multi_path_update_replaces_only_the_children_it_names(string? node, string update, string expected)
    {
        JsonNode? before = node is null ? null : JsonNode.Parse(node);
        string? original = before?.ToJsonString();

        JsonNode? after = CloudTree.Apply(before, JsonNode.Parse(update)!.AsObject());

        Assert.Equal(expected, after?.ToJsonString() ?? "null");
        // The input tree must be left unmodified.
        Assert.Equal(original, before?.ToJsonString());
    }
}
