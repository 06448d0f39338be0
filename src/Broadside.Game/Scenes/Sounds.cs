/*
 * Gives each sound clip the string key that scene templates put into an AudioSource's Clip, as the
 * pickups do with Barrel and Blast. A mistyped member fails to compile, but a changed value must
 * still match a clip the host knows.
 */
namespace Broadside.Game.Scenes;

/// <summary>Names of the sound clips the host synthesises.</summary>
public static class Sounds
{
    public const string Cannon = "cannon";
    public const string EnemyCannon = "enemyCannon";
    public const string BossCannon = "bossCannon";
    public const string Hit = "hit";
    public const string Coin = "coin";
    public const string Barrel = "barrel";
    public const string Blast = "blast";
    public const string Click = "click";
    public const string Purchase = "purchase";
    public const string Boss = "boss";
    public const string Ram = "ram";
    public const string Bite = "bite";
    public const string MusicMenu = "musicMenu";
    public const string MusicSea = "musicSea";
    public const string MusicBoss = "musicBoss";
}
