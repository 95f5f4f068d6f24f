namespace Engine.Tests.Serialization;

/// <summary>Asset kinds that are no engine objects reach templates through the registry that
/// they fill themselves, by attribute or by a call: a reference by "type" name resolves to them,
/// a conversion lets a stored kind stand for them, and the writer names them as registered.</summary>
[Collection("Engine")]
public class TemplateAssetTypesTests : IDisposable
{
    public void Dispose() => EngineWorld.Reset();

    public sealed class Palette { public string Name = ""; public int Colours; }

    public sealed class PaletteHolder : Behaviour
    {
        public Palette? Palette;
        public HeightField? Ground;
    }

    static TemplateAssetTypesTests()
    {
        TemplateAssetTypes.Register(typeof(Palette), "PaletteAsset", "PaletteAsset", "Palette");
        TemplateAssetTypes.RegisterConversion<TextAsset, Palette>(t => new Palette { Name = t.Name, Colours = t.Bytes.Length });
        ComponentTypeRegistry.Default.Register<PaletteHolder>();
    }

    [Fact]
    public void RegisteredKindsResolveConvertAndAreWrittenByTheirNames()
    {
        _ = new FrameDriver();
        Assert.Equal(typeof(Palette), TemplateAssetTypes.ByName("Palette"));
        Assert.Equal(typeof(Texture2D), TemplateAssetTypes.ByName("Texture"));   // the engine's own, by attribute
        Assert.Equal("TextAsset", TemplateAssetTypes.WrittenName(typeof(HeightField)));
        Assert.Null(TemplateAssetTypes.ByName("HeightField"));                   // written as, not named by

        var field = new HeightField(2, 2, 1f, System.Numerics.Vector3.Zero, new float[4]);
        var doc = TemplateDocument.Parse("""
            {"name": "t", "objects": [{"name": "holder", "components": [{"type": "PaletteHolder", "fields": {
              "palette": {"asset": "warm", "type": "TextAsset"},
              "ground": {"asset": "hills", "type": "TextAsset"}}}]}]}
            """, "test")!;
        var asked = new List<(string, Type)>();
        object? Resolve(string name, Type type)
        {
            asked.Add((name, type));
            return new TextAsset(name, name == "hills" ? field.ToBytes() : [1, 2, 3]);
        }
        var go = TemplateInstantiator.Instantiate(doc, Resolve)!;
        var holder = go.GetComponent<PaletteHolder>()!;
        Assert.Equal(("warm", 3), (holder.Palette!.Name, holder.Palette.Colours)); // through the registered conversion
        Assert.NotNull(holder.Ground);                                               // through the engine's own
        Assert.Equal([("warm", typeof(TextAsset)), ("hills", typeof(TextAsset))], asked);

        var written = TemplateWriter.FromGameObject(go, o => o is Palette p ? p.Name : o is HeightField ? "hills" : null).ToJson();
        Assert.Contains("\"type\":\"PaletteAsset\"", written);
        Assert.Contains("\"type\":\"TextAsset\"", written);
    }
}
