/*
 * Checks how shaders are registered and found by name, and which state materials share. Copying a
 * material, or reading a renderer's Material, yields separate values, while SharedMaterial hands
 * out the assigned instance until then.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Shader_reads_its_name_and_pass_count_and_is_found_by_name()
    {
        var s = Shader.Create("#pragma name Test/TwoPass\n#pragma passes 2\nvoid main() {}\n");
        Assert.Equal("Test/TwoPass", s.Name);
        Assert.Equal(2, s.PassCount);
        Assert.Same(s, Shader.Find("Test/TwoPass"));
        Assert.NotNull(Shader.Find("Standard"));
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void Copy_has_its_own_values_and_keywords()
    {
        var m = new Material(Shader.Find("Standard")!);
        m.SetFloat("_Gloss", 0.5f);
        m.SetVector("_Dir", new Vector4(1, 2, 3, 4));
        m.EnableKeyword("FOG_ON");
        var copy = new Material(m);
        copy.SetFloat("_Gloss", 0.9f);
        copy.DisableKeyword("FOG_ON");
        Assert.Equal(0.5f, m.GetFloat("_Gloss"));
        Assert.True(m.IsKeywordEnabled("FOG_ON"));
        // A value set by name is also reachable through the id from PropertyToID.
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector(Shader.PropertyToID("_Dir")));
        Assert.False(copy.IsKeywordEnabled("FOG_ON"));
    }

    /// <summary>
    /// Refusal is silent: EnableKeyword does not throw, and the keyword simply reads as not
    /// enabled. A leading digit, a line break, a space and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("GOOD_1", true)]
    [InlineData("_lower", true)]
    [InlineData("1BAD", false)]
    [InlineData("BAD\n#define X 1", false)]
    [InlineData("A B", false)]
    [InlineData("", false)]
    public void Only_identifier_keywords_are_taken(string keyword, bool taken)
    {
        var m = new Material(Shader.Find("Standard")!);
        m.EnableKeyword(keyword);
        Assert.Equal(taken, m.IsKeywordEnabled(keyword));
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_and_the_shared_one_stays()
    {
        GameLoop.Reset();
        var shared = new Material(Shader.Find("Standard")!) { Color = Color.Red };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy, so the blue reaches neither the
        // shared material nor the other renderer.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The copy has also replaced the renderer's SharedMaterial, so both properties now return
        // one instance.
        Assert.Same(a.Material, a.SharedMaterial);
        GameLoop.Reset();
    }
}
