/*
 * Checks label word replacement, sprite frame lists, animation delays and finish events, and the
 * sprite tint on widgets in a scene that is stepped by hand. A test sets up its widget, steps the
 * scene's driver where time matters, then reads the widget's properties; events sent through the
 * hooks collect as strings in one list. The hooks and the word table are static, so the class
 * belongs to the Engine collection, whose tests do not run in parallel with each other, and clears
 * up on dispose.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests;

/// <summary>What the interface layer adds to the widgets themselves: the label's word table,
/// frame lists, start delays and the finish event of sprite animations, the grey tint.</summary>
[Collection("Engine")]
public sealed class WidgetAdditionsTests : IDisposable
{
    readonly UITestScene _s = new();
    readonly List<string> _sent = [];

    readonly WidgetHooksFake _hooks;

    /// <summary>
    /// Field initialisers run first, so the scene exists before the fake takes over the hooks. Each
    /// event becomes "id/key/name/object", with an empty last part when there is no target.
    /// </summary>
    public WidgetAdditionsTests() => _hooks = new WidgetHooksFake { Send = (id, go, key, name) => _sent.Add($"{id}/{key}/{name}/{go?.Name}") };

    public void Dispose()
    {
        _hooks.Dispose();
        _s.Dispose(); // a fresh toolkit: no word replacements
    }

    /// <summary>
    /// Needs at least one name, since the first becomes the shown sprite. Nothing is stepped here,
    /// so a test can still set the prefix, list or delay before the first update.
    /// </summary>
    UISpriteAnimation Animation(params string[] sprites)
    {
        var data = new SpriteAtlas { Name = "fx", Texture = new Texture2D(64, 64) };
        foreach (var n in sprites) data.Sprites.Add(new SpriteRect { Name = n, Width = 8, Height = 8 });
        var sp = _s.Add<UISprite>("anim", null, 8, 8);
        sp.atlas = UIAtlas.Create(data);
        sp.spriteName = sprites[0];
        var anim = sp.GameObject.AddComponent<UISpriteAnimation>();
        anim.framesPerSecond = 10;
        return anim;
    }

    [Fact]
    public void LabelTextsGoThroughTheWordTableAndAnEqualTextIsNotReprocessed()
    {
        var l = _s.Add<UILabel>("l", null, 200, 20);
        l.font = UILabelTests.MonoFont();
        UILabel.AddReplaceWord("cat", "dog");
        UILabel.AddReplaceWord("dog", "wolf");
        UILabel.AddReplaceWord("cat", "lion"); // the first replacement stays
        // The replacements chain: "cat" becomes "dog", which becomes "wolf" along with the "dog"
        // already there. Had the third call won, the result would be "lion and wolf".
        l.text = "cat and dog";
        Assert.Equal("wolf and wolf", l.text);
        Assert.Equal("wolf and wolf", l.processedText);

        UILabel.replaceWordDic.Clear();
        UILabel.AddReplaceWord("wolf", "fox");
        l.text = "wolf and wolf";           // equal to the current text: nothing happens
        Assert.Equal("wolf and wolf", l.text);
        l.text = "";
        Assert.Equal("", l.text);
        l.text = "a wolf";
        Assert.Equal("a fox", l.text);
    }

    [Theory]
    [InlineData("run_", "", new[] { "run_0", "run_1", "run_2" })]                  // atlas order, sorted
    [InlineData("run_", "run_,2,0,1", new[] { "run_2", "run_0", "run_1" })]        // as written, unsorted
    [InlineData("run_", "run_2", new[] { "run_0", "run_1", "run_2" })]             // no comma: the atlas list stays
    [InlineData("idle", "fx_,a,b", new[] { "fx_a", "fx_b" })]                      // names need not be in the atlas
    public void FrameListsReplaceTheAtlasFrames(string prefix, string frameList, string[] expected)
    {
        // The numbered frames are out of order here, so the first case passes only if the names
        // get sorted.
        var anim = Animation("idle", "run_1", "run_2", "run_0");
        anim.namePrefix = prefix;
        anim.m_strFrameList = frameList;
        _s.Driver.Step();
        Assert.Equal(expected, anim.spriteNames);
    }

    [Fact]
    public void SettingAnotherFrameListRebuildsAtOnce()
    {
        var anim = Animation("idle", "run_0");
        _s.Driver.Step();
        // The first item is a prefix for the rest, and no step is needed before the names change.
        anim.FrameList = "p,x,y,z";
        Assert.Equal(["px", "py", "pz"], anim.spriteNames);
        // Without a comma the list is ignored, and the names from the previous list stay.
        anim.FrameList = "q";
        Assert.Equal(["px", "py", "pz"], anim.spriteNames);
    }

    [Fact]
    public void PlayWaitsItsDelayAndTheLastFrameSendsTheEvent()
    {
        var anim = Animation("run_0", "run_1", "run_2");
        anim.namePrefix = "run_";
        anim.loop = false;
        anim.eventID = "EV_FX";
        anim.targetKey = "boom";
        anim.delay = 1f;
        _s.Driver.Delta = 0.05f;
        _s.Driver.Step();
        anim.Play();
        var sprite = anim.GetComponent<UISprite>()!;
        // Ends 0.1 s short of the 1 s delay. The next 0.5 s reaches 1.4 s, past the end of three
        // 0.1 s frames at about 1.3 s.
        _s.Driver.StepSeconds(0.9f);
        Assert.Equal("run_0", sprite.spriteName);   // still waiting
        Assert.Empty(_sent);
        _s.Driver.StepSeconds(0.5f);
        Assert.Equal("run_2", sprite.spriteName);
        Assert.False(anim.isPlaying);
        Assert.Equal(["EV_FX/boom/anim/anim"], _sent);
        _s.Driver.StepSeconds(1f);
        Assert.Single(_sent);

        anim.loop = true;                             // a looping animation never sends it
        anim.ResetToBeginning();
        // Even if the 1 s delay ran again, the second left over would hold three passes of 0.3 s.
        _s.Driver.StepSeconds(2f);
        Assert.Single(_sent);
    }

    [Fact]
    public void TheGreyTintIsAppliedWheneverTheSpriteIsDrawn()
    {
        var sp = Animation("a").GetComponent<UISprite>()!;
        sp.color = Color.Red;
        sp.spriteColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        _s.Driver.Step();
        Assert.Equal(Color.Red, sp.color);           // not without colorChange
        sp.colorChange = true;
        _s.Driver.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sp.color);
        Assert.Equal(Color.Red, sp.colorLast);
        // A colour set after tinting is overwritten by the next step, so the tint is not applied
        // just once.
        sp.color = Color.Blue;
        _s.Driver.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sp.color);
    }
}
