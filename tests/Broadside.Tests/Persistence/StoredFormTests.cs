/*
 * Pins down the form in which PrefsX keeps vectors and booleans in a preference store, and what it
 * returns when a key is missing, damaged or of another kind. Vectors and arrays become base64 text
 * that starts with a code byte, while a single boolean is an integer. Saved runs depend on this
 * form, so a failure here means that existing saves would be read differently. The second class
 * starts a whole game on a nearly empty profile and checks the defaults it ends up with.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Persistence;

/// <summary>
/// Each test builds its own store and touches no static run state, so this class needs no
/// collection.
/// </summary>
public class StoredFormTests
{
    [Fact]
    public void Vector_array_is_the_base64_of_code_four_and_little_endian_singles()
    {
        var store = new MemoryPreferenceStore();
        PrefsX.SetVector2Array(store, "P", new[] { new Vector2(1, 2), new Vector2(3, 4) });
        // 1 is 0x3F800000 as a single, stored low byte first as 00 00 80 3F. No count is kept: two
        // vectors give 1 + 2 * 8 = 17 bytes, and a reader gets the number of vectors from the
        // length.
        byte[] expected =
        {
            4,
            0x00, 0x00, 0x80, 0x3F, 0x00, 0x00, 0x00, 0x40,
            0x00, 0x00, 0x40, 0x40, 0x00, 0x00, 0x80, 0x40,
        };
        Assert.Equal(Convert.ToBase64String(expected), store.GetString("P"));
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, PrefsX.GetVector2Array(store, "P"));
    }

    [Fact]
    public void Vector_is_code_zero_then_x_and_y()
    {
        var store = new MemoryPreferenceStore();
        // A value as small as 1e-8 would be lost by rounding or by a short decimal text; it comes
        // back exact because the raw bits are stored.
        PrefsX.SetVector2(store, "V", new Vector2(-1.5f, 1e-8f));
        var bytes = Convert.FromBase64String(store.GetString("V"));
        // One code byte and two singles of four bytes: 1 + 4 + 4 = 9.
        Assert.Equal(9, bytes.Length);
        Assert.Equal(0, bytes[0]);
        Assert.Equal(new Vector2(-1.5f, 1e-8f), PrefsX.GetVector2(store, "V"));
    }

    [Fact]
    public void Bool_array_packs_bits_least_significant_first_after_the_count()
    {
        var store = new MemoryPreferenceStore();
        // Ten values, so that the bits run over into a second byte.
        var values = new[] { true, false, true, true, false, false, false, false, false, true };
        PrefsX.SetBoolArray(store, "B", values);
        var bytes = Convert.FromBase64String(store.GetString("B"));
        // Code 2, then the count 10 as a four-byte little-endian integer, then the bits. Indexes
        // 0, 2 and 3 give 1 + 4 + 8 = 0b1101, and index 9 is bit 1 of the second byte. The count
        // is needed because six bits of that byte are unused.
        Assert.Equal(new byte[] { 2, 10, 0, 0, 0, 0b0000_1101, 0b0000_0010 }, bytes);
        Assert.Equal(values, PrefsX.GetBoolArray(store, "B"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Boolean_is_true_exactly_at_one(int stored, bool expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("b", stored);
        // The test is equality with 1, not "other than zero": 2 and -1 both read as false.
        Assert.Equal(expected, PrefsX.GetBool(store, "b"));
    }

    [Fact]
    public void Missing_keys_read_their_defaults()
    {
        var store = new MemoryPreferenceStore();
        Assert.False(PrefsX.GetBool(store, "x"));
        Assert.True(PrefsX.GetBool(store, "x", true));
        Assert.Equal(new Vector2(7, 8), PrefsX.GetVector2(store, "x", new Vector2(7, 8)));
        // A missing vector array comes back empty, not null, so callers can loop over it directly.
        Assert.Empty(PrefsX.GetVector2Array(store, "x"));
        // For a boolean array the caller gives a value and a length: true and 3 make three trues.
        Assert.Equal(new[] { true, true, true }, PrefsX.GetBoolArray(store, "x", true, 3));
    }

    // Damaged stores: every form reads as its default or empty, never throws.
    [Theory]
    [InlineData("not base64 !!", "default", "default")]
    [InlineData("", "zero", "empty")]
    [InlineData("AQAAgD8AAABA", "zero", "empty")]        // code 1, two floats
    [InlineData("AAAAgD8=", "zero", "empty")]            // code 0, one float
    [InlineData("BAAAgD8AAABAAA==", "zero", "empty")]    // code 4, 9 value bytes
    [InlineData("AgMAAAA=", "zero", "empty")]            // code 2, count 3, no bits
    [InlineData("AgAAAA==", "zero", "empty")]            // code 2, 4 bytes only
    public void Damaged_text_reads_safely(string text, string vector, string bools)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("k", text);
        // Differs from the zero vector, so the assert can tell the caller's default from a failed
        // decode.
        var d = new Vector2(9, 9);
        // Text that is not base64 gives the caller's default, while text that decodes to the wrong
        // code or length gives zero.
        Assert.Equal(vector == "default" ? d : Vector2.Zero, PrefsX.GetVector2(store, "k", d));
        // Empty in every row, since this call takes no default. The row with code 4 has the right
        // code, but its 9 value bytes are not a multiple of 8.
        Assert.Empty(PrefsX.GetVector2Array(store, "k"));
        // The default here is two falses, so its length sets it apart from the empty array of a
        // failed decode.
        Assert.Equal(bools == "default" ? new[] { false, false } : Array.Empty<bool>(), PrefsX.GetBoolArray(store, "k", false, 2));
    }

    [Fact]
    public void A_key_of_another_kind_reads_as_missing()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("k", 5);
        // An integer under the key counts as missing, so the caller's default comes back and not
        // the zero vector that badly formed text gives.
        Assert.Equal(new Vector2(1, 1), PrefsX.GetVector2(store, "k", Vector2.One));
        Assert.Empty(PrefsX.GetVector2Array(store, "k"));
    }
}

/// <summary>
/// Shares the collection because its first test starts a game, which reads and writes the static
/// run state.
/// </summary>
[Collection(PartidaCollection.Name)]
public class FreshProfileTests
{
    // An empty profile (only what the host leaves for a new run, less the world): what the game makes of it.
    [Fact]
    public void A_fresh_install_reads_world_one_sound_on_no_gems_no_save_no_world_two_and_no_achievements()
    {
        // Left over from an earlier run in this process: a fresh profile turns the sound back on.
        Controller.muteGame = 1;
        // Removes the world key that the harness sets, so that the game has to fall back on its
        // own default.
        var h = new Harness(prefs: p => p.DeleteKey(Claves.Mundo));
        h.RunFrames(2);
        Assert.Equal(1, h.Controller.mundo);
        Assert.True(h.Scene.FindByName("marMundo1")!.ActiveSelf);
        Assert.False(h.Scene.FindByName("marMundo2")!.ActiveSelf);
        Assert.Equal(100, h.Controller.probNormal);

        Assert.Equal(0, Controller.muteGame);
        Assert.True(h.Controller.moneySound!.Enabled);
        Assert.True(h.Controller.audioS!.Enabled);
        var mute = h.Scene.FindByName("Mute")!;
        // Activated by hand and given a frame, so that its component can choose the sprite.
        mute.SetActive(true);
        h.RunFrames(1);
        var boton = mute.GetComponent<Mute>()!;
        Assert.Same(boton.desmute, boton.imageMute!.Sprite);

        // The play counter already stands at 1, so starting the run has written to the profile.
        Assert.Equal((0L, 1, 1), (Controller.money, h.Controller.round, h.Prefs.GetInt(Claves.NumPartidas)));
        Assert.False(Broadside.Game.BroadsideGame.HasSavedRun(h.Prefs));
        // Tests for presence, not value: a key written as 0 or false fails too.
        foreach (string key in new[] { Claves.Mundo2, Claves.Gemas, Claves.Logros, Claves.LogroMoney, Claves.LogroGolpeadoBoss, Claves.Boss2Destruido, Claves.RondaMax, Claves.PartidaGuardada })
            Assert.False(h.Prefs.HasKey(key), $"a fresh run wrote {key}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_flag_written_as_a_boolean_and_read_as_an_integer_agree(bool written, bool read)
    {
        var store = new MemoryPreferenceStore();
        PrefsX.SetBool(store, "Valorado", written);
        // Readers that compare the integer with 1 agree with SetBool, which stores true as 1.
        Assert.Equal(read, store.GetInt("Valorado") == 1);
    }
}
