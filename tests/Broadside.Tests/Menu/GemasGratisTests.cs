using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The menu's free-gems video: load, show, reward and close, the gems, the achievement flag and the badge.</summary>
[Collection(PartidaCollection.Name)]
public class GemasGratisTests
{
    private static AnuncioGemas Boton(MenuHarness h) => h.Find("BtnGemas").GetComponent<AnuncioGemas>()!;

    [Fact]
    public void Two_videos_in_one_visit_give_ten_gems_store_the_flag_and_the_badge_goes_after_the_first()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", 3));
        // One video is loaded at start, for the free-gems unit; the badge shows once it is ready.
        Assert.Single(h.Ads.Videos);
        Assert.Equal(UnidadesAnuncio.Gemas, h.Ads.Videos[0].UnitId);
        Assert.True(h.Shown("BtnGemas/Sticker"));

        Assert.True(h.Click("BtnGemas"));
        Assert.Equal(8, GameController.gemas);
        Assert.Equal(8, h.Prefs.GetInt("Gemas"));
        Assert.Equal(1, h.Prefs.GetInt("LogroVideo"));
        Assert.Equal(1, Boton(h).a);
        Assert.False(h.Shown("BtnGemas/Sticker"));
        // A load after the reward and one after the close: the last is the one kept.
        Assert.Equal(3, h.Ads.Videos.Count);
        Assert.Same(h.Ads.Videos[2], Boton(h).rewardedAd);

        h.RunFrames(30);
        Assert.True(Boton(h).rewardedAd!.IsLoaded);
        Assert.False(h.Shown("BtnGemas/Sticker"));
        Assert.True(h.Click("BtnGemas"));
        Assert.Equal(13, h.Prefs.GetInt("Gemas"));
        Assert.Equal("13", h.Text("ContadorGemas/Texto").Text);
        Assert.False(h.Shown("BtnGemas/Sticker"));

        // The next visit of the menu shows the badge again, and the watched video meets its achievement.
        h.Reiniciar();
        Assert.True(h.Shown("BtnGemas/Sticker"));
        Assert.True(PrefsX.GetBoolArray(h.Prefs, "Logros")[18]);
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_and_another_is_loaded()
    {
        var h = new MenuHarness();
        h.Ads.RewardOnShow = false;
        var first = Boton(h).rewardedAd!;
        Assert.True(h.Click("BtnGemas"));
        Assert.Equal(1, h.Ads.Videos[0].ShowCount);
        Assert.Equal(0, GameController.gemas);
        Assert.False(h.Prefs.HasKey("Gemas"));
        Assert.False(h.Prefs.HasKey("LogroVideo"));
        Assert.NotSame(first, Boton(h).rewardedAd);
        Assert.True(Boton(h).rewardedAd!.IsLoaded);
        Assert.True(h.Shown("BtnGemas/Sticker"));
    }

    [Fact]
    public void Without_a_loaded_video_the_button_does_nothing_and_no_badge_shows()
    {
        var h = new MenuHarness();
        // The menu starts again on a service whose loads never finish.
        h.Ads.FailLoads = true;
        h.Reiniciar();
        Assert.False(h.Shown("BtnGemas/Sticker"));
        int videos = h.Ads.Videos.Count;
        Assert.True(h.Click("BtnGemas"));
        Assert.Equal(0, GameController.gemas);
        Assert.Equal(videos, h.Ads.Videos.Count);
        Assert.All(h.Ads.Videos, v => Assert.Equal(0, v.ShowCount));
        Assert.False(h.Prefs.HasKey("LogroVideo"));
    }

    [Fact]
    public void The_badge_pulses_with_the_bag_and_the_caption_between_half_and_full_strength()
    {
        var h = new MenuHarness();
        var img = h.Find("BtnGemas/Sticker").GetComponent<UiImage>()!;
        var bolsa = h.Find("BtnGemas/Bolsa").GetComponent<UiImage>()!;
        var texto = h.Text("BtnGemas/Texto");
        var alfas = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            h.RunFrames(1);
            alfas.Add(img.Color.A);
            Assert.Equal(img.Color.A, bolsa.Color.A);
            Assert.Equal(img.Color.A, texto.Color.A);
        }
        Assert.InRange(alfas.Min(), 0.49f, 0.5f);
        Assert.InRange(alfas.Max(), 0.995f, 1.01f);
        // Down 0.01 a frame to half strength (about 50 frames), then back up.
        int fondo = alfas.IndexOf(alfas.Min());
        Assert.InRange(fondo, 45, 55);
        Assert.True(alfas[fondo + 10] > alfas[fondo]);

        // Taken away mid-pulse by a reward, it leaves the bag and the caption whole.
        h.Click("BtnGemas");
        Assert.Equal(1f, bolsa.Color.A);
        Assert.Equal(1f, texto.Color.A);
    }

    [Theory]
    [InlineData("Spanish", "Gratis")]
    [InlineData("English", "Free")]
    [InlineData("Portuguese", "Free")]
    public void The_free_gems_caption_follows_the_menus_language(string idioma, string texto)
    {
        var h = new MenuHarness(language: idioma);
        Assert.Equal(texto, h.Text("BtnGemas/Texto").Text);
    }

    [Fact]
    public void The_free_gems_button_is_reachable_with_keys()
    {
        var h = new MenuHarness();
        var ui = h.Scene.Ui;
        for (int i = 0; i < 12 && ui.Focused?.Entity.Name != "BtnGemas"; i++) h.Press(InputAction.Next);
        Assert.Equal("BtnGemas", ui.Focused?.Entity.Name);
        h.Press(InputAction.Submit);
        Assert.Equal(5, h.Prefs.GetInt("Gemas"));
    }
}
