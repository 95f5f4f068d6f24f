/*
 * Covers template documents and the component registry: a tree built in code is written to JSON,
 * parsed and compared, malformed documents give null and one logged error, and class names resolve
 * to types. The tests that capture the static log sit in a nested class, which puts them alone
 * into the "Engine" collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests.Assets;

/// <summary>
/// The registry test expects exactly one type from this assembly, so marking another class here
/// changes that count.
/// </summary>
[ComponentType]
public sealed class SampleMarker { }

/// <summary>
/// Gives the nested class the same simple name as the test class below, which the registry must
/// treat as a clash.
/// </summary>
public static class OtherTemplates
{
    public sealed class TemplateTests { }
}

public class TemplateTests
{
    [Fact]
    public void DocumentRoundTripsObjectsComponentsAndFieldForms()
    {
        // Tag, layer, active state, rotation and scale are set explicitly, so that a property lost
        // on the way can be noticed.
        var root = new TemplateObject("unit") { Tag = "Player", Layer = 9, Active = false, LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var head = new TemplateObject("head") { Id = "h1", LocalPosition = new Vector3(0, 1.7f, 0) };
        root.AddChild(new TemplateObject("Bip001").AddChild(head));
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));
        root.AddComponent(new TemplateComponent("CAvatar") { Id = "av" }
            .Set("speed", 3.5f).Set("alive", true).Set("title", "勇者")
            .Set("offset", TemplateValues.FromVector3(new Vector3(1, 2, 3)))
            .Set("tint", TemplateValues.FromColor(new Color(1, 0, 0, 0.5f)))
            .Set("fade", TemplateValues.FromCurve(curve))
            .Set("steps", new JsonArray(1, 2, 3))
            .Set("skin", TemplateValues.AssetRef("body_01", "Material"))
            .Set("headPoint", TemplateValues.ObjectRef("Bip001/head"))
            .Set("self", TemplateValues.ComponentRef("#h1", "CAvatar")));
        var json = new TemplateDocument("unit", root).ToJson();
        var back = TemplateDocument.Parse(json)!;
        // Equal text alone would miss a value that the writer drops both times; the typed checks
        // below read the parsed tree for that reason.
        Assert.Equal(json, back.ToJson());
        var r = back.Root!;
        Assert.Equal(("Player", 9, false), (r.Tag, r.Layer, r.Active));
        Assert.Equal(new Vector3(2, 2, 2), r.LocalScale);
        // The path starts below the root, so it names "Bip001" first and not "unit".
        Assert.Equal("h1", r.Find("Bip001/head")!.Id);
        Assert.Equal(1.7f, r.Find("Bip001/head")!.LocalPosition.Y);
        var f = r.Components[0].Fields;
        Assert.Equal(new Color(1, 0, 0, 0.5f), TemplateValues.ToColor(f["tint"]!));
        Assert.Equal(curve.Evaluate(0.3f), TemplateValues.ToCurve(f["fade"]!).Evaluate(0.3f));
        Assert.Equal("body_01", (string?)f["skin"]!["asset"]);
    }

    [Collection("Engine")]
    public class Errors
    {
        /// <summary>
        /// The rows fail at different depths: no JSON at all, an array as root, an object on layer
        /// 40, and a component without a type.
        /// </summary>
        [Theory]
        [InlineData("not json")]
        [InlineData("[1,2]")]
        [InlineData("{\"objects\":[{\"name\":\"a\",\"layer\":40}]}")]
        [InlineData("{\"objects\":[{\"name\":\"a\",\"components\":[{\"fields\":{}}]}]}")]
        public void BadDocumentsAreLoggedAndNull(string json)
        {
            using var log = new LogCapture();
            Assert.Null(TemplateDocument.Parse(json, "bad"));
            Assert.Single(log.Errors, e => e.StartsWith("Template 'bad'")); // other test classes may log meanwhile
        }

        [Fact]
        public void RegistryMapsClassNamesAndRefusesClashes()
        {
            var reg = new ComponentTypeRegistry();
            // The registry is a fresh instance, so nothing registered elsewhere affects the count
            // or the clash.
            Assert.Equal(1, reg.RegisterAssembly(typeof(SampleMarker).Assembly));
            Assert.Equal(typeof(SampleMarker), reg.Resolve("SampleMarker"));
            using var log = new LogCapture();
            Assert.True(reg.Register<TemplateTests>());
            // The key is the simple class name: a different type under a name already taken is
            // refused, with one error.
            Assert.False(reg.Register(typeof(OtherTemplates.TemplateTests)));
            Assert.Single(log.Errors, e => e.StartsWith("ComponentTypeRegistry"));
            Assert.Null(reg.Resolve("Nope"));
        }
    }
}
