using System.Reflection;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>The three ad units, build settings (see the game's project file).</summary>
public static class UnidadesAnuncio
{
    public static readonly string Revivir = AjustesCompilacion.Leer("BroadsideAdUnitRevive", "revive");
    public static readonly string Gemas = AjustesCompilacion.Leer("BroadsideAdUnitGems", "gems");
    public static readonly string Cambiar = AjustesCompilacion.Leer("BroadsideAdUnitRedraw", "redraw");
}

/// <summary>
/// The shape every rewarded-video feature shares: one video kept loaded, shown on the button, the reward granted
/// when the service says it was earned, and a new load after every reward and every close.
/// </summary>
public sealed class VideoRecompensado
{
    private readonly Services _services;
    private readonly string _unidad;
    private readonly Action _premio;

    public VideoRecompensado(Services services, string unidad, Action premio)
    {
        _services = services;
        _unidad = unidad;
        _premio = premio;
    }

    public IRewardedVideo? rewardedAd { get; private set; }

    /// <summary>A new video replaces the old one; the old one's subscriptions stay, as the service expects.</summary>
    public void CargarAnuncio()
    {
        rewardedAd = _services.Ads.Create(_unidad);
        rewardedAd.Load();
        rewardedAd.Rewarded += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
    }

    public bool Cargado => rewardedAd is { IsLoaded: true };

    public void UserChoseToWatchAd()
    {
        if (Cargado) rewardedAd!.Show();
    }

    private void HandleRewardedAdClosed() => CargarAnuncio();

    private void HandleUserEarnedReward()
    {
        _premio();
        CargarAnuncio();
    }
}

/// <summary>The death screen's revive button: a watched video brings the ship back once per run.</summary>
public class AnuncioBtn : Behaviour
{
    public Entity? interfaz;
    public Jugador? scriptPlayer;
    public Controller? scriptController;
    public Entity? btnPausa;
    public UiButton? btn;
    public VideoRecompensado? anuncio;

    public IRewardedVideo? rewardedAd => anuncio?.rewardedAd;

    public override void OnCreate() => anuncio = new VideoRecompensado(Services, UnidadesAnuncio.Revivir, Revivir);

    public override void OnStart() => anuncio?.CargarAnuncio();

    public void UserChoseToWatchAd() => anuncio?.UserChoseToWatchAd();

    private void Revivir()
    {
        interfaz?.SetActive(false);
        if (scriptPlayer != null)
        {
            scriptPlayer.vida = scriptPlayer.vidaMaxima;
            scriptPlayer.muerto = false;
        }
        scriptController?.ActualizarVida();
        scriptPlayer?.cambiarSprites();
        Controller.pausa = false;
        btnPausa?.SetActive(true);
        PrefsX.SetBool(Services.Preferences, Claves.LogroRevivir, true);
        if (btn != null) btn.Interactable = false;
    }
}

/// <summary>The shop's redraw button: a watched video draws the merchant's three items again, free.</summary>
public class AnuncioTienda : Behaviour
{
    public Tienda? scriptObjetos;
    public VideoRecompensado? anuncio;

    public IRewardedVideo? rewardedAd => anuncio?.rewardedAd;

    public override void OnCreate() => anuncio = new VideoRecompensado(Services, UnidadesAnuncio.Cambiar, () => scriptObjetos?.CargarObjetos());

    public override void OnStart() => anuncio?.CargarAnuncio();

    public void UserChoseToWatchAd() => anuncio?.UserChoseToWatchAd();
}

/// <summary>The chest's redraw button: a watched video draws the chest's two items again, free.</summary>
public class CambiarObjetos : Behaviour
{
    public Objetos? scriptObjetos;
    public VideoRecompensado? anuncio;

    public IRewardedVideo? rewardedAd => anuncio?.rewardedAd;

    public override void OnCreate() => anuncio = new VideoRecompensado(Services, UnidadesAnuncio.Cambiar, () => scriptObjetos?.InicializarObjetos());

    public override void OnStart() => anuncio?.CargarAnuncio();

    public void UserChoseToWatchAd() => anuncio?.UserChoseToWatchAd();
}
