/*
 * Runs the player's ship from the joystick, the triggers it touches and its own timers. OnStart
 * chooses looks and stats from the ship type, or keeps the restored stats in a continued run.
 * While the game is not paused, OnUpdate handles poison, freezing, the wait after a pause, the
 * reload and the look, and movimiento then sets the body's velocity in each frame, paused or not.
 * OnTriggerBegin turns the tag of what touched the ship into a call to Golpe, which lowers vida
 * and tells the Controller. Two speeds are kept: velocidad is the current one and can be 0, while
 * auxVelocity is the one to return to.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Run;

namespace Broadside.Game.Player;

/// <summary>
/// The player's ship: stats by ship type, steering inside the sea, damage by what touches it, poison, freezing,
/// healing, death and the four damage looks; firing and the reload countdown of the fire button.
/// </summary>
public partial class Jugador : Behaviour
{
    /// <summary>Gold one sunk ship or one coin is worth before the multiplier.</summary>
    public static int valorDinero;
    /// <summary>Gold multiplier from the profile.</summary>
    public static int modDinero;

    /// <summary>
    /// Half the extent of the sea: x may run from -46.77 to 46.77 and y from -36.55 to 36.55.
    /// </summary>
    public const float LimiteX = 46.77f, LimiteY = 36.55f;
    /// <summary>
    /// Compared with |x| + |y| and not with the length of the push: (0.7, 0.7) adds up to 1.4 and
    /// steers, (0.5, 0.3) adds up to 0.8 and does not.
    /// </summary>
    public const float UmbralJoystick = 0.99f;

    [FilledByHooks]
    public CapsuleCollider? coll;
    /// <summary>
    /// Can fall below 0, since hits and poison subtract without a floor; tests for death therefore
    /// use &lt;= 0.
    /// </summary>
    public int vida = 100;
    public int vidaMaxima = 100;
    /// <summary>
    /// Speed in use now. Reanudar sets it to 0 after a pause and restores it from auxVelocity.
    /// </summary>
    public float velocidad = 5f;
    public float tiempoDisparo = 3f;
    public float duracionBala = 1f;
    public int modoDisparo;
    public int curacion;
    public int daño = 25;
    public float velocidadBala = 10f;
    [FilledByHooks]
    public Body? rb2d;
    public Template? bala1;
    /// <summary>
    /// Blocks what arrives through OnTriggerBegin; poison already at work still takes life.
    /// </summary>
    public bool invulnerabilidad;
    public bool muerto;
    public int poison;
    public int poisonDamage = 5;
    public int tipoDisparo;
    [FilledByHooks]
    public AudioSource? audioPlayer;
    public Joystick? joystick;
    public Vector2 direccion;
    /// <summary>
    /// Step of the resume wait: 1 means a pause was seen, 0 that the ship waits for the stick to
    /// change, 2 that it sails normally.
    /// </summary>
    public int pausa;
    /// <summary>
    /// The ship's own speed, untouched by the wait after a pause and by freezing. A lasting speed
    /// change has to be made here as well, or the next resume undoes it.
    /// </summary>
    public float auxVelocity = 5f;
    /// <summary>
    /// Stick reading taken at the start or on resume; Reanudar compares the live stick with it.
    /// </summary>
    public float horizontalAux, verticalAux;
    public bool congelado;
    public float timerCongelado;
    public float velocityCongelado;
    public bool quitarVelocidad;
    /// <summary>
    /// Last push strong enough to steer. It keeps its value when the stick is released, and starts
    /// as straight right.
    /// </summary>
    public Vector2 direccionBala = new(1, 0);
    public UiButton? botonDisparo;
    [FilledByHooks]
    public UiImage? imagenBotonDisp;
    public UiText? disparoText;
    public Sprite? bomba3, bomba2, bomba1, bomba0;
    public Vector2 balita;
    public float velocidadModulo;
    public Vector2 vectorVelocidadBala;
    public Template? explosion;
    public Template? explosionVeneno;
    public Template? explosionDisparo;
    public Sprite? spriteFull, spriteTocado, spriteTocadisimo, spriteMuerto;
    [FilledByHooks]
    public SpriteRenderer? spriteRenderer;
    public Sprite? sprFullDefault, sprTocadoDefault, sprTocadisimoDefault, sprMuertoDefault;
    public Sprite? sprFullGoldenHill, sprTocadoGoldenHill, sprTocadisimoGoldenHill, sprMuertoGoldenHill;
    public Sprite? sprFullLightning, sprTocadoLightning, sprTocadisimoLightning, sprMuertoLightning;
    public Sprite? sprFullSeagull, sprTocadoSeagull, sprTocadisimoSeagull, sprMuertoSeagull;
    public Sprite? sprFullSeaweed, sprTocadoSeaweed, sprTocadisimoSeaweed, sprMuertoSeaweed;
    public Sprite? sprFullOctopus, sprTocadoOctopus, sprTocadisimoOctopus, sprMuertoOctopus;
    public Sprite? sprFullSunrise, sprTocadoSunrise, sprTocadisimoSunrise, sprMuertoSunrise;
    public Sprite? sprFullVioletStar, sprTocadoVioletStar, sprTocadisimoVioletStar, sprMuertoVioletStar;
    public Sprite? sprFullBelladona, sprTocadoBelladona, sprTocadisimoBelladona, sprMuertoBelladona;
    public Sprite? sprFullSantisima, sprTocadoSantisima, sprTocadisimoSantisima, sprMuertoSantisima;
    [FilledByHooks]
    public Entity? controller;
    [FilledByHooks]
    public Controller? scriptController;
    /// <summary>
    /// Kill count that must be reached within one second of Controller.temporizadorLogro for the
    /// achievement.
    /// </summary>
    public int barcosMatadosLogro;
    public bool poisoned;
    /// <summary>
    /// Seconds of poison left. With a loss of 10 life each full second, 2.5 seconds allow two
    /// losses, 20 life in all.
    /// </summary>
    public float timerPoisoned = 2.5f;
    /// <summary>
    /// Time since the last poison loss, reset at each loss and when the poison ends.
    /// </summary>
    public float timerAux;
    /// <summary>Scene data: the edge glow that shows which side a hit came from.</summary>
    [OptionalReference]
    public GolpeLado? golpeLado;

    /// <summary>The capsule of ship type 9, which is shaped differently from the others.</summary>
    public static readonly Vector2 OffsetSantisima = new(-0.2463445f, -0.003863544f);
    public static readonly Vector2 SizeSantisima = new(1.39536f, 0.6801826f);

    private static readonly string[] CountdownDigits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private readonly NumeroTexto _countdown = new();

    private IPreferenceStore Prefs => Services.Preferences;

    /// <summary>Stats of each ship type at a new run: life, speed, first reload, damage, shot speed, gold per kill.</summary>
    public static readonly (int Vida, float Velocidad, float TiempoDisparo, int Daño, float VelocidadBala, int ValorDinero)[] Tipos =
    {
        (100, 5f, 3f, 25, 10f, 100),
        (100, 4f, 3f, 25, 12f, 200),
        (100, 5f, 3f, 25, 10f, 100),
        (100, 5f, 2.5f, 25, 10f, 100),
        (100, 6f, 3f, 25, 10f, 100),
        (100, 5f, 3f, 25, 11f, 100),
        (120, 5f, 3f, 50, 10f, 100),
        (100, 6f, 3f, 25, 11f, 100),
        (120, 5f, 2.5f, 25, 10f, 100),
        (140, 4f, 2.5f, 50, 12f, 100),
    };

    /// <summary>
    /// Each of these lookups can come back null, which is why the rest of the class tests the
    /// fields before use.
    /// </summary>
    public override void OnCreate()
    {
        rb2d = Entity.GetComponent<Body>();
        controller = FindWithTag("GameController");
        scriptController = controller?.GetComponent<Controller>();
        imagenBotonDisp = botonDisparo?.Entity.GetComponent<UiImage>();
        audioPlayer = Entity.GetComponent<AudioSource>();
        coll = Entity.GetComponent<CapsuleCollider>();
    }

    public override void OnStart()
    {
        // A profile that has not chosen a ship gets type 0.
        int tipo = Prefs.GetInt(Claves.TipoBarco, 0);
        poisoned = false;
        timerAux = 0;
        timerCongelado = 0;
        timerPoisoned = 2.5f;
        // No quick-kill before the first shot: the first firing arms the check with the kill count of that moment.
        barcosMatadosLogro = int.MaxValue;

        // Guards the index into Tipos. A type outside 0 to 9 keeps the sprites and stats already
        // held by the fields.
        bool tipoValido = tipo >= 0 && tipo <= 9;
        if (tipoValido)
        {
            (spriteFull, spriteTocado, spriteTocadisimo, spriteMuerto) = Looks(tipo);
            if (tipo == 9 && coll != null)
            {
                coll.Offset = OffsetSantisima;
                coll.Size = SizeSantisima;
            }
        }

        // A continued run must not take the stats of its type from Tipos, since that would wipe
        // out the life and upgrades restored from the save.
        if (Controller.cargarPartida != 0)
        {
            // The saved velocidad may be 0 from the wait after a pause, so the speed comes from
            // auxVelocity.
            velocidad = auxVelocity;
            modDinero = Prefs.GetInt(Claves.ModDinero, 1);
            valorDinero = Prefs.GetInt(Claves.ValorDinero, 100);
        }
        else
        {
            modDinero = Prefs.GetInt(Claves.ModDinero, 1);
            if (tipoValido)
            {
                var t = Tipos[tipo];
                // A new run starts at full life; both fields must change together because the
                // looks and the healing limit depend on the maximum.
                vida = vidaMaxima = t.Vida;
                velocidad = t.Velocidad;
                tiempoDisparo = t.TiempoDisparo;
                daño = t.Daño;
                velocidadBala = t.VelocidadBala;
                valorDinero = t.ValorDinero;
                duracionBala = 1.0f;
                poison = 0;
                poisonDamage = 5;
                tipoDisparo = 0;
            }
            // Stored so that a later continue can read both values back; the batch keeps the pair
            // together.
            Prefs.Batch(() =>
            {
                Prefs.SetInt(Claves.ModDinero, modDinero);
                Prefs.SetInt(Claves.ValorDinero, valorDinero);
            });
        }

        // Has to follow both branches: for a new run it records the speed just taken from Tipos as
        // the one Reanudar returns to.
        auxVelocity = velocidad;
        horizontalAux = joystick?.Horizontal ?? 0f;
        verticalAux = joystick?.Vertical ?? 0f;
        muerto = false;
        direccionBala = new Vector2(1, 0);
        // Each press of the fire button calls disparar.
        botonDisparo?.AddListener(disparar);
        spriteRenderer = Entity.GetComponent<SpriteRenderer>();
        congelado = false;
    }

    /// <summary>
    /// Gives the four sprites in the order full, touched, badly touched, dead, which the tuple
    /// assignment in OnStart relies on. An unknown type returns the current ones.
    /// </summary>
    private (Sprite?, Sprite?, Sprite?, Sprite?) Looks(int tipo)
    {
        switch (tipo)
        {
            case 0: return (sprFullDefault, sprTocadoDefault, sprTocadisimoDefault, sprMuertoDefault);
            case 1: return (sprFullGoldenHill, sprTocadoGoldenHill, sprTocadisimoGoldenHill, sprMuertoGoldenHill);
            case 2: return (sprFullLightning, sprTocadoLightning, sprTocadisimoLightning, sprMuertoLightning);
            case 3: return (sprFullSeagull, sprTocadoSeagull, sprTocadisimoSeagull, sprMuertoSeagull);
            case 4: return (sprFullSeaweed, sprTocadoSeaweed, sprTocadisimoSeaweed, sprMuertoSeaweed);
            case 5: return (sprFullOctopus, sprTocadoOctopus, sprTocadisimoOctopus, sprMuertoOctopus);
            case 6: return (sprFullSunrise, sprTocadoSunrise, sprTocadisimoSunrise, sprMuertoSunrise);
            case 7: return (sprFullVioletStar, sprTocadoVioletStar, sprTocadisimoVioletStar, sprMuertoVioletStar);
            case 8: return (sprFullBelladona, sprTocadoBelladona, sprTocadisimoBelladona, sprMuertoBelladona);
            case 9: return (sprFullSantisima, sprTocadoSantisima, sprTocadisimoSantisima, sprMuertoSantisima);
            default: return (spriteFull, spriteTocado, spriteTocadisimo, spriteMuerto);
        }
    }

    public override void OnUpdate()
    {
        if (!Controller.pausa)
        {
            // Based on auxVelocity, so it stays one above the ship's own speed, 6 for a ship of 5,
            // even while the ship waits at 0 or is frozen.
            Loro.velocidad = auxVelocity + 1;
            Veneno();
            Congelacion();

            // Advances only outside a pause, so time spent paused does not use up the one second
            // allowed.
            Controller.temporizadorLogro += Time.DeltaTime;
            if (Controller.temporizadorLogro < 1.0f && Controller.killCount >= barcosMatadosLogro)
                PrefsX.SetBool(Prefs, Claves.LogroCollateral, true);

            // Comes before movimiento, so a speed restored here already counts in this frame.
            Reanudar();
            Recarga();
            // Comes after Veneno, so life lost to poison in this frame shows at once.
            cambiarSprites();
        }
        // Outside the pause test on purpose: during a pause this is what brings the body to a
        // stop.
        movimiento();
        // Repeated in each paused frame, so the first frame after the pause finds 1 and Reanudar
        // starts its wait.
        if (Controller.pausa) pausa = 1;
    }

    /// <summary>
    /// Counts the poison down and takes 10 life per full second. The end is tested before the loss,
    /// so nothing is taken in the frame in which the poison runs out.
    /// </summary>
    private void Veneno()
    {
        // A dead ship loses no more life, and the timers stand still.
        if (!poisoned || muerto) return;
        timerPoisoned -= Time.DeltaTime;
        if (timerPoisoned <= 0)
        {
            poisoned = false;
            timerPoisoned = 2.5f;
            timerAux = 0;
            return;
        }
        timerAux += Time.DeltaTime;
        if (timerAux >= 1.0f)
        {
            timerAux = 0;
            if (explosionVeneno != null) Spawn(explosionVeneno, Transform.Position);
            Destellos.Envenenado(spriteRenderer);
            // Lowered before ActualizarVida so that the display is refreshed with the new value.
            vida -= 10;
            Controller.daño = true;
            scriptController?.ActualizarVida();
            if (vida <= 0 && !muerto) muerto = true;
        }
    }

    /// <summary>
    /// Holds the freeze for a little over two seconds of unpaused time; the slowing itself happens
    /// in movimiento.
    /// </summary>
    private void Congelacion()
    {
        if (!congelado) return;
        timerCongelado += Time.DeltaTime;
        // Written in every frozen frame, so a colour set elsewhere during the freeze is replaced
        // on the next update.
        if (spriteRenderer != null) spriteRenderer.Color = Color.Cyan;
        if (timerCongelado > 2.0f)
        {
            congelado = false;
            timerCongelado = 0;
            if (spriteRenderer != null) spriteRenderer.Color = Color.White;
        }
    }

    // After a pause the ship waits until the stick moves, so a held stick does not sail off on resume.
    private void Reanudar()
    {
        switch (pausa)
        {
            case 1:
                // With velocidad at 0 a stick still held from before the pause can turn the ship
                // but not move it.
                velocidad = 0;
                if (rb2d != null) rb2d.Velocity = Vector2.Zero;
                horizontalAux = joystick?.Horizontal ?? 0f;
                verticalAux = joystick?.Vertical ?? 0f;
                pausa = 0;
                break;
            case 0:
                float v = joystick?.Vertical ?? 0f, h = joystick?.Horizontal ?? 0f;
                // Any difference counts, letting go of the stick included. State 2 has no case, so
                // nothing more happens until the next pause.
                if (v != verticalAux || h != horizontalAux)
                {
                    velocidad = auxVelocity;
                    pausa = 2;
                }
                break;
        }
    }

    /// <summary>Steering from the joystick, inside the sea's bounds. Runs every frame, paused or not.</summary>
    public void movimiento()
    {
        var d = new Vector2(joystick?.Horizontal ?? 0f, joystick?.Vertical ?? 0f);
        // Holds the raw stick even when the push is too weak to steer.
        direccion = d;
        if (rb2d == null) return;
        if (MathF.Abs(d.X) + MathF.Abs(d.Y) >= UmbralJoystick && !Controller.pausa && !muerto)
        {
            // Freezing halves the speed for this frame only, 5 to 2.5, and leaves velocidad itself
            // alone, so nothing has to be restored afterwards.
            float s = congelado ? velocidad / 2f : velocidad;
            var v = d * s;
            direccionBala = d;
            rotarCharacter(d);

            var p = Transform.Position;
            // Only a push outwards is held back: at x = 47 a push right loses its x part, while a
            // push left still brings the ship back.
            bool limiteX = (p.X >= LimiteX && d.X > 0) || (p.X <= -LimiteX && d.X < 0);
            bool limiteY = (p.Y >= LimiteY && d.Y > 0) || (p.Y <= -LimiteY && d.Y < 0);
            if (limiteX) v = new Vector2(0, d.Y * s);
            if (limiteY) v = new Vector2(d.X * s, 0);
            // Needed in a corner: the line for y has just overwritten the one for x and would let
            // the ship go on outwards along x.
            if (limiteX && limiteY) v = Vector2.Zero;
            rb2d.Velocity = v;
        }
        else
        {
            // Velocity is not left to fade: a weak push, a pause or death stops the ship in the
            // same frame.
            rb2d.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Turns the ship to a direction; straight sideways (y exactly 0) is 0° or 180°, no push keeps the heading.</summary>
    public void rotarCharacter(Vector2 direction)
    {
        // A y of exactly 0 gives no side for the sign used below, so level pushes are settled
        // here.
        if (direction.Y == 0)
        {
            // A key-only or perfectly level push: without this the ship would slide sideways.
            // Set only on a change: a transform written every frame resynchronises the body each frame.
            float lado = direction.X > 0 ? 0f : 180f;
            if (direction.X != 0 && Transform.Rotation != lado) Transform.Rotation = lado;
            return;
        }
        // The arc cosine gives 0 to 180 degrees and the sign of y picks the half: (0, 1) turns to
        // 90 and (0, -1) to -90. The clamp keeps an x slightly beyond 1 from giving NaN.
        float grados = MathF.Acos(Math.Clamp(direction.X, -1f, 1f)) * 57.29578f;
        Transform.Rotation = direction.Y < 0 ? -grados : grados;
    }

    public override void OnTriggerBegin(Collider other)
    {
        // Leaves before anything else, so an invulnerable ship neither marks a side nor removes
        // the shot.
        if (invulnerabilidad) return;
        var otro = other.Entity;
        var pos = otro.Transform.Position;
        // Must come before the switch: Procedencia reads the shot's velocity, and Golpe may remove
        // the shot.
        if (golpeLado != null && EsGolpe(otro.Tag)) golpeLado.Marcar(Procedencia(otro));
        switch (otro.Tag)
        {
            case "BalaDamage":
                Golpe(pos, otro, 40);
                break;
            case "BalaEnemiga":
                // The result of DeAnillo is passed as fuerte, so it decides whether the camera
                // shakes.
                Golpe(pos, otro, 20, Enemies.Jefes.DeAnillo(otro));
                break;
            case "ExplosionBarril":
                // No effect is spawned and nothing is removed; the explosion stays in the scene.
                Golpe(null, null, 20, fuerte: true);
                break;
            case "BalaVenenos":
                Golpe(pos, otro, 20);
                // The running timer is not reset, so a second poisoned shot does not lengthen a
                // poisoning under way.
                poisoned = true;
                break;
            case "BalaHielo":
                Golpe(pos, otro, 20, Enemies.Jefes.DeAnillo(otro));
                // Starts the two seconds again, so a second ice shot prolongs the freeze.
                timerCongelado = 0;
                congelado = true;
                break;
            case "Serpiente":
                // The explosion appears on the ship, and what touched it is not removed.
                Golpe(Transform.Position, null, 20, fuerte: true);
                break;
            case "BalaGigante":
                Golpe(Transform.Position, otro, 40, fuerte: true);
                break;
        }
    }

    private static bool EsGolpe(string tag) => tag is "BalaDamage" or "BalaEnemiga" or "ExplosionBarril" or "BalaVenenos"
        or "BalaHielo" or "Serpiente" or "BalaGigante";

    /// <summary>
    /// The way from the ship towards where a blow came from: back along a shot's flight, else towards what touched.
    /// </summary>
    public Vector2 Procedencia(Entity otro)
    {
        var bala = otro.GetComponent<Enemies.BalaEnemiga>();
        if (bala != null)
        {
            // The velocity kept by the shot's script comes first; the body's is used when that one
            // is zero. A shot flying (-8, 0) gives (8, 0), so the blow came from the right.
            var v = bala.velocidad != Vector2.Zero ? bala.velocidad : otro.Body?.Velocity ?? Vector2.Zero;
            if (v != Vector2.Zero) return -v;
        }
        // Reached for things that are not shots and for shots without any velocity. The result is
        // not normalised in either case.
        var a = otro.Transform.Position - Transform.Position;
        return new Vector2(a.X, a.Y);
    }

    /// <summary>
    /// Common path of all touching damage. A null efecto means no explosion, a null destruir leaves
    /// the other entity in place, and fuerte shakes the camera.
    /// </summary>
    private void Golpe(Vector3? efecto, Entity? destruir, int dañoRecibido, bool fuerte = false)
    {
        Destellos.Herido(spriteRenderer);
        if (fuerte) Scene.FindBehaviour<Camara>()?.Sacudir();
        if (efecto.HasValue && explosion != null) Spawn(explosion, efecto.Value);
        if (destruir != null) Remove(destruir);
        vida -= dañoRecibido;
        Controller.daño = true;
        scriptController?.ActualizarVida();
        // Assigned outright, unlike in Veneno, so it always matches the life left after the hit.
        muerto = vida <= 0;
        if (scriptController != null && scriptController.round == 10) PrefsX.SetBool(Prefs, Claves.LogroGolpeadoBoss1, false);
    }

    public override void OnTriggerEnd(Collider other)
    {
        // The muzzle flash shows where the ship's own shot leaves its hull.
        if (other.Entity.Tag != "Bala" || explosionDisparo == null) return;
        var efecto = Spawn(explosionDisparo, other.Entity.Transform.Position);
        // The full name is needed because the field explosion of this class hides the type of the
        // same name.
        var e = efecto.GetComponent<Broadside.Game.Run.explosion>();
        if (e != null) e.jugador = true;
    }

    /// <summary>
    /// A switch and not a setter: calls must come in pairs to return to the former state.
    /// </summary>
    public void invulnerable() => invulnerabilidad = !invulnerabilidad;

    /// <summary>Heals up to the maximum and refreshes the hearts; nothing at full life.</summary>
    public void cura(int healing)
    {
        if (vida >= vidaMaxima) return;
        // Compares the gap with the healing: at 90 of 100, healing 25 stops at 100 and healing 5
        // gives 95. The muerto flag is not touched, so a revival also needs comprobarMuerto or
        // setMuerto.
        vida = vidaMaxima - vida < healing ? vidaMaxima : vida + healing;
        scriptController?.ActualizarVida();
    }

    /// <summary>
    /// Brings muerto in line with vida after a direct change, and can clear it as well as set it.
    /// </summary>
    public void comprobarMuerto() => muerto = vida <= 0;

    /// <summary>Shows the look for the current life: thirds of the maximum.</summary>
    public void cambiarSprites()
    {
        if (spriteRenderer == null) return;
        // Whole-number thirds: a maximum of 100 gives 33, so 1 to 33 is spriteTocadisimo, 34 to 66
        // spriteTocado and 67 upwards spriteFull. The tests must stay in rising order.
        int t = vidaMaxima / 3;
        spriteRenderer.Sprite = vida <= 0 ? spriteMuerto
            : vida <= t ? spriteTocadisimo
            : vida <= 2 * t ? spriteTocado
            : spriteFull;
    }

    // Getters and setters, for callers outside the game's own code.
    public int getVida() => vida;
    public int getVidaMaxima() => vidaMaxima;
    public float getVelocidad() => velocidad;
    public float getTiempoDisparo() => tiempoDisparo;
    public bool getInvulnerabilidad() => invulnerabilidad;
    public int getModoDisparo() => modoDisparo;
    public int getCuracion() => curacion;
    public int getDaño() => daño;
    public float getDuracionBala() => duracionBala;
    public bool getMuerto() => muerto;
    public float getVelocidadBala() => velocidadBala;
    public int getPoison() => poison;
    public int getPoisonDamage() => poisonDamage;
    public int getTipoDisparo() => tipoDisparo;
    /// <summary>
    /// A plain assignment: it does not cap at the maximum, update muerto or refresh the display.
    /// </summary>
    public void setVida(int vida) => this.vida = vida;
    public void setVidaMaxima(int vidaMaxima) => this.vidaMaxima = vidaMaxima;
    /// <summary>
    /// Leaves auxVelocity alone, so the value lasts only until Reanudar next restores the speed.
    /// </summary>
    public void setVelocidad(float velocidad) => this.velocidad = velocidad;
    public void setTiempoDisparo(float tiempoDisparo) => this.tiempoDisparo = tiempoDisparo;
    public void setInvulnerabilidad(bool invulnerabilidad) => this.invulnerabilidad = invulnerabilidad;
    public void setModoDisparo(int modoDisparo) => this.modoDisparo = modoDisparo;
    public void setCuracion(int curacion) => this.curacion = curacion;
    public void setDaño(int daño) => this.daño = daño;
    public void setDuracionBala(float aux) => duracionBala = aux;
    public void setMuerto(bool muerto) => this.muerto = muerto;
    public void setVelocidadBala(float aux) => velocidadBala = aux;
    public void setPoison(int poison) => this.poison = poison;
    public void setPoisonDamage(int poisonDamage) => this.poisonDamage = poisonDamage;
    public void setTipoDisparo(int tipoDisparo) => this.tipoDisparo = tipoDisparo;
}
