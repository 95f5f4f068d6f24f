/*
 * Checks how materials are shared or copied between renderers, how shaders are found by name, and
 * when meshes are sent to the device. Reading Material or Mesh gives the component a private copy,
 * while SharedMaterial hands out what it draws now without copying. The order of reads therefore
 * matters in these tests, since a read can change what is drawn. Shader names and property values
 * are checked on the materials themselves, uploads through the device's counter.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class MaterialTests : RenderTestBase
{
    [Fact]
    public void MaterialGivesARendererItsOwnCopyOnFirstAccessOnly()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var shared = new Material("Mobile/Diffuse") { Name = "skin", Color = Color.Red };
        var a = MakeCube("a", new Vector3(-1, 0, 0), shared);
        var b = MakeCube("b", new Vector3(1, 0, 0), shared);

        // This read clones the shared material and puts the clone in the renderer's slot; later
        // reads return the same clone.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);                 // made once
        Assert.Same(own, a.SharedMaterial);           // the copy is now what it draws
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("skin (Instance)", own.Name);
        Assert.Equal(Color.Red, own.Color);

        // The copy has its own values, so b, still on the shared material, stays red.
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        RenderPipeline.Render();
        Assert.Same(own, cam.LastDrawList.Single(d => d.Renderer == a).Material);
        Assert.Same(shared, cam.LastDrawList.Single(d => d.Renderer == b).Material);

        // Materials copies every slot once; assigning a shared material ends the copy.
        b.SharedMaterials = [shared, shared];
        // Both slots hold the same material, yet each gets its own copy, so editing one slot
        // leaves the other alone.
        var copies = b.Materials;
        Assert.NotSame(copies[0], copies[1]);
        Assert.All(copies, m => Assert.NotSame(shared, m));
        Assert.Same(copies[1], b.Materials[1]);
        // This drops the old copy from the slot, so the next read of Material makes a new one
        // instead of returning own.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void InstantiateSharesTheOriginalsMaterialsWithoutCopying()
    {
        var shared = new Material("Mobile/Diffuse") { Name = "m" };
        var a = MakeCube("a", Vector3.Zero, shared);
        // Cloned before a.Material is ever read, so the slot still holds the shared material.
        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, clone.SharedMaterial);
        // This read copies for the clone alone, so it has to come after the SharedMaterial check
        // above.
        Assert.NotSame(shared, clone.Material);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void ShaderTableFindsNamesAndUnknownNamesFallBackOnceLogged()
    {
        Assert.Equal(ShaderProgram.Unlit, Shader.Find("Unlit/Texture")!.Program);
        Assert.Equal(BlendMode.Additive, Shader.Find("Mobile/Particles/Additive")!.Blend);
        Assert.Equal(ShaderProgram.Grey, Shader.Find("Custom/CameraGrey")!.Program);
        Assert.Null(Shader.Find("No/Such Shader"));
        Assert.Null(Shader.Find(""));

        // Opened before the unknown name is first used, because the warning comes only once per
        // name.
        using var warnings = new MessageCapture(LogType.Warning);
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var odd = new Material("Missing/Shader 1") { Name = "odd" };
        MakeCube("a", Vector3.Zero, odd);
        // Two materials with the same missing name over two renders give four chances to warn, and
        // one warning is expected.
        MakeCube("b", new Vector3(0, 0, 1), new Material("Missing/Shader 1"));
        RenderPipeline.Render();
        RenderPipeline.Render();
        Assert.Equal(2, cam.LastDrawList.Count);
        Assert.Same(Shader.Default, odd.Shader);
        Assert.Equal("Missing/Shader 1", odd.ShaderName); // kept for saving
        Assert.Single(warnings.Messages, m => m.Contains("Missing/Shader 1"));

        // Assigning a found shader replaces the missing name that was kept.
        odd.Shader = Shader.Find("Custom/CameraGrey")!;
        Assert.Equal("Custom/CameraGrey", odd.ShaderName);
    }

    [Fact]
    public void PropertiesByNameAndDeclaredProperties()
    {
        var m = new Material("Custom/CameraGrey");
        Assert.True(m.HasProperty("_LuminosityAmount"));  // declared by the shader
        Assert.False(m.HasProperty("_Nope"));
        // Setting a value is enough to make an undeclared property exist on this material.
        m.SetFloat("_Nope", 2f);
        Assert.True(m.HasProperty("_Nope"));
        m.SetVector("_V", new Vector4(1, 2, 3, 4));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));
        m.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        Assert.Equal(new Vector2(0.5f, 0f), m.MainTextureOffset);
        Assert.Equal(new Vector2(2f, 3f), m.MainTextureScale);
        var copy = new Material(m);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_V"));
        Assert.Equal(2f, copy.GetFloat("_Nope"));
        // The copy owns its values: it goes to 5 while the source stays at 2.
        copy.SetFloat("_Nope", 5f);
        Assert.Equal(2f, m.GetFloat("_Nope"));
    }

    [Fact]
    public void MeshesAreUploadedAgainOnlyWhenTheirVersionChanges()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var r = MakeCube("a", Vector3.Zero, new Material("Mobile/Diffuse"));
        var filter = r.GetComponent<MeshFilter>()!;
        // Taken before the first render, so that render uploads the copy and the count below
        // already includes it.
        var own = filter.Mesh!;                       // a copy of the shared cube for this filter
        RenderPipeline.Render();
        int uploads = Device.MeshUploads;
        RenderPipeline.Render();
        Assert.Equal(uploads, Device.MeshUploads);
        // Assigning the same vertices still raises the version; contents are not compared, so
        // exactly one more upload follows.
        own.Vertices = own.Vertices;
        RenderPipeline.Render();
        Assert.Equal(uploads + 1, Device.MeshUploads);
        Assert.Same(own, filter.Mesh);
    }
}
