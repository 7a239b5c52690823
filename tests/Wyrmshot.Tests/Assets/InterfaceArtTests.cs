using Wyrmshot.Assets.Gui;
using Wyrmshot.Assets.Gui.Art;
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Assets;

public class InterfaceArtTests
{
    [Theory]
    // a 16:9 screen shows every picture as painted
    [InlineData("tex.button.play.t", 1280, 720, false)]
    // a portrait screen: a title button keeps its proportions, a height-sized timer button and a panel do not change
    [InlineData("tex.button.play.t", 1080, 1920, true)]
    [InlineData("tex.card.level3.hover", 800, 600, true)]
    [InlineData("tex.button.next.b", 1080, 1920, false)]
    [InlineData("tex.missioncomplete", 1080, 1920, false)]
    public void PicturesKeepTheirProportionsOnScreensOfAnotherShape(string name, int sw, int sh, bool fitted)
    {
        var (w, h) = GuiArt.Size(name);
        var (fw, fh, bytes) = GuiArt.ForScreen(name, sw, sh);
        Assert.Equal(fw * fh * 4, bytes.Length);
        Assert.Equal(fitted, GuiArt.NeedsFitting(name, sw, sh));
        if (!fitted) { Assert.Equal((w, h), (fw, fh)); return; }
        // the canvas has the shape the picture's rectangle takes there, the picture unchanged in its middle
        float design = (float)w / h, screen = (float)sw / sh / GuiArt.DesignAspect;
        Assert.Equal(design * screen, (float)fw / fh, 1);
        var src = GuiArt.Bytes(name);
        int ox = (fw - w) / 2, oy = (fh - h) / 2, y = h / 2;
        Assert.Equal(src.AsSpan(y * w * 4, w * 4).ToArray(), bytes.AsSpan(((y + oy) * fw + ox) * 4, w * 4).ToArray());
    }

    [Fact]
    public void A_picture_the_card_took_leaves_the_cache_packed_and_comes_back_the_same()
    {
        // a picture only the score screen shows: no other test reads it meanwhile
        const string name = "tex.hud.kills";
        var texture = SkinLibrary.MakeTexture(name);
        var painted = texture.PixelData.ToArray(); // as the renderer reads it to upload
        Assert.True(GuiArt.IsCached(name));

        texture.ReleasePixelData();                // the card has its copy: the cache is told (and lets go on a spare core)
        GuiArt.LetGo(name);                        // what that spare core does, here and now
        Assert.False(GuiArt.IsCached(name));
        Assert.True(GuiArt.IsPacked(name));

        Assert.Equal(painted, texture.PixelData.ToArray()); // drawn again after a sweep: unpacked, not painted
        Assert.True(GuiArt.IsCached(name));
        Assert.Equal(painted, GuiArt.Fresh(name));

        // a let-go that was waiting for a spare core since the first upload comes late: the bytes brought back stay
        var late = GuiArt.LettingGo(name);
        Assert.NotNull(late);
        GuiArt.LetGo(name);
        Assert.Equal(painted, GuiArt.Bytes(name));   // another texture asks for it meanwhile
        late();
        Assert.True(GuiArt.IsCached(name));
    }

    [Fact]
    public void HelpShowsTheBoundKeys()
    {
        var b = new KeyBindings();
        Assert.Equal(Pictures.DefaultHelpKeys, Pictures.HelpKeys(b));
        Assert.Equal(HowTo.HelpText, HowTo.HelpTextFor(b));
        b.Set(GameAction.SwitchRifle, 0, KeyCode.E);
        b.Set(GameAction.HoldBreath, 0, KeyCode.None);
        b.Set(GameAction.HoldBreath, 1, KeyCode.Space);
        var keys = Pictures.HelpKeys(b);
        Assert.Contains(("E", "SWITCH RIFLE"), keys);
        Assert.Contains(("SPACE", "HOLD BREATH"), keys);
        var text = HowTo.HelpTextFor(b);
        Assert.Contains("- Switch Guns :E \n", text);
        Assert.Contains("- Keep Breath :Hold Space\n", text);
        Assert.Contains("- Change Bullet Action :F \n", text);
    }

    [Fact]
    public void TheSoftSpotIsThereBeforeAnyKitTemplateIsBuilt()
    {
        var w = new World();
        KitContent.Register(w);
        var spot = w.Assets.Get<Texture2D>("kit.softspot");
        Assert.NotNull(spot);
        Assert.Same(spot, w.Assets.Get<Texture2D>("kit.softspot"));
    }
}
