/*
 * Compares the text from PackageSchema.Write with the copy stored in the repository, then parses
 * the same text to spot-check its definitions. The first test doubles as the tool that updates the
 * stored copy.
 */
using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.UI.Tests;

/// <summary>The JSON Schema for editors is written from the format definition the loader reads; UPDATE_SCHEMA=1 rewrites it.</summary>
public class PackageSchemaTests
{
    /// <summary>
    /// The repository root is taken to be the folder that holds the assets root.
    /// </summary>
    static readonly string RepoRoot = Path.GetDirectoryName(AssetPaths.FindAssetsRoot())!;

    [Fact]
    public void The_schema_in_docs_is_the_one_the_format_definition_writes()
    {
        var path = Path.Combine(RepoRoot, PackageSchema.RepositoryPath);
        var written = PackageSchema.Write();
        // In this mode the test writes the file and returns before the comparison, so it passes
        // whatever the old content was.
        if (Environment.GetEnvironmentVariable("UPDATE_SCHEMA") == "1")
        {
            File.WriteAllText(path, written);
            return;
        }
        // Line endings are evened out only on the file's side, so Write itself must produce plain
        // \n.
        Assert.True(File.Exists(path) && File.ReadAllText(path).Replace("\r\n", "\n") == written,
            $"{PackageSchema.RepositoryPath} differs from the format definition; rewrite it with: UPDATE_SCHEMA=1 dotnet test tests/Tovalo.UI.Tests --filter PackageSchema");
    }

    [Fact]
    public void The_schema_names_every_field_of_every_object_and_refuses_others()
    {
        using var doc = JsonDocument.Parse(PackageSchema.Write());
        var defs = doc.RootElement.GetProperty("definitions");
        var child = defs.GetProperty("child.text");
        // With additionalProperties false, an editor flags any field that the text child's
        // definition does not list.
        Assert.False(child.GetProperty("additionalProperties").GetBoolean());
        var props = child.GetProperty("properties");
        Assert.Equal(20d, props.GetProperty("fontSize").GetProperty("default").GetDouble());
        Assert.Equal(["name", "kind"], child.GetProperty("required").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("text", props.GetProperty("kind").GetProperty("const").GetString());
        var component = defs.GetProperty("component");
        Assert.Contains("kind", component.GetProperty("required").EnumerateArray().Select(e => e.GetString()));
        Assert.True(doc.RootElement.GetProperty("properties").TryGetProperty("$schema", out _));
        Assert.Equal("#/definitions/key.alpha",
            defs.GetProperty("track.alpha").GetProperty("properties").GetProperty("keys").GetProperty("items").GetProperty("$ref").GetString());
    }
}
