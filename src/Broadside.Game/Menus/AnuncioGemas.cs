using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;

namespace Broadside.Game.Menus;

/// <summary>The menu's free-gems button: each watched video gives 5 gems; its badge shows once per visit of the menu.</summary>
public class AnuncioGemas : Behaviour
{
    public const int GemasPorVideo = 5;

    public Entity? sticker;
    /// <summary>0 until a reward has been given in this visit of the menu, then 1.</summary>
    public int a;
    public VideoRecompensado? anuncio;

    public IRewardedVideo? rewardedAd => anuncio?.rewardedAd;

    public override void OnCreate() => anuncio = new VideoRecompensado(Services, UnidadesAnuncio.Gemas, Premio);

    public override void OnStart()
    {
        a = 0;
        anuncio?.CargarAnuncio();
    }

    public void CargarAnuncio() => anuncio?.CargarAnuncio();

    public void UserChoseToWatchAd() => anuncio?.UserChoseToWatchAd();

    public override void OnUpdate()
    {
        if (anuncio is { Cargado: true } && a == 0) sticker?.SetActive(true);
    }

    private void Premio()
    {
        a = 1;
        sticker?.SetActive(false);
        // The badge stops pulsing where it was: the bag and the caption are shown whole again.
        sticker?.GetComponent<Sticker>()?.Restablecer();
        GameController.gemas += GemasPorVideo;
        var prefs = Services.Preferences;
        prefs.Batch(() =>
        {
            prefs.SetInt(Claves.Gemas, GameController.gemas);
            PrefsX.SetBool(prefs, Claves.LogroVideo, true);
        });
    }
}

/// <summary>The free-gems badge: it pulses, with the button's bag and caption, while a video is ready.</summary>
public class Sticker : Behaviour
{
    public const float Paso = 0.01f, Minimo = 0.5f;

    [FilledByHooks] public UiImage? img;
    public bool activo;
    public UiImage? bolsa;
    public UiText? texto;

    public override void OnCreate()
    {
        img = Entity.GetComponent<UiImage>();
        activo = false;
    }

    public override void OnUpdate()
    {
        if (img == null) return;
        float alfa = img.Color.A;
        if (activo)
        {
            alfa += Paso;
            if (alfa >= 1f) activo = false;
        }
        else
        {
            alfa -= Paso;
            if (alfa <= Minimo) activo = true;
        }
        Poner(alfa);
    }

    /// <summary>Everything back to full strength (when the badge goes away mid-pulse).</summary>
    public void Restablecer() => Poner(1f);

    private void Poner(float alfa)
    {
        if (img != null) img.Color = img.Color.WithAlpha(alfa);
        if (bolsa != null) bolsa.Color = bolsa.Color.WithAlpha(alfa);
        if (texto != null) texto.Color = texto.Color.WithAlpha(alfa);
    }
}
