/*
 * Proves that sounds come out byte for byte the same whether rendered alone, rendered with the
 * whole bank, read from the cache or streamed as a loop. Whole holds one render of the full bank
 * and is the reference for these comparisons. SoundSupply.Load asks a SoundCache for each sound,
 * renders what is missing or damaged, and reports the counts the tests read. Effects arrive as
 * byte arrays and tunes as PcmLoop objects, which are disposed before a test's temporary folder is
 * deleted.
 */
using System.Security.Cryptography;
using Broadside.Desktop.Audio;
using Broadside.Desktop.Sound;
using Broadside.Tests.Smoke;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>The sounds rendered one at a time, kept in the cache and streamed in pieces are the sounds the bank always made.</summary>
public class SoundCacheTests
{
    /// <summary>
    /// Rendered on first use and then shared by the tests of this class, so nothing may write into
    /// these arrays.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Whole = new(SoundBank.CreateAll);

    // The SHA-256 of every sound as the bank rendered them all at once into one shared buffer, before the sounds were
    // cached and the tunes streamed: a change to the synthesis shows here first.
    [Theory]
    [InlineData("barrel", 44100, "3832296338c6c0e10bc2978310aa6fcf9a34fd92367b2d7473ddbdd9b05dfb0f")]
    [InlineData("bite", 44100, "e39dd33944a59b4d510190fc9718195ab41d170d93f627f66091d1c71864aa35")]
    [InlineData("blast", 79380, "ce5d5b176ee7ed945a7fbff31d8e993eb32a7e4da43c7b9e300214745b6b899e")]
    [InlineData("boss", 158760, "bc921056f61e8d6827f3d726c0cb8c95a61799fd112b873295be3a58712bf182")]
    [InlineData("bossCannon", 79380, "7e96dd3ef1cb1f1aea3abfc1cdc86446753e74bab0bb91ca49953a0498385fea")]
    [InlineData("cannon", 52920, "188f7ccd29432a622799c70a77adea3ebb4f7d4aa3c974f12a937078220008cc")]
    [InlineData("click", 4410, "a2d2ba4b240dadb8e9dad5a2b20f9e579e6f2c48d9a1eed37687047b626b85fb")]
    [InlineData("coin", 22050, "e759092ad6d0dad08b291cc0c80477f48afe48201ab09ca89f89748c99c6a8f1")]
    [InlineData("enemyCannon", 35280, "82eaa24afc80121a1cd9bb30c08e432ad9323de9ebae50ff3ef4936a2943430c")]
    [InlineData("hit", 26460, "740859e377063a78b2c484fc10901a8b0eb4dc48a3e574d792ac2d7e6119ca76")]
    [InlineData("musicBoss", 846720, "4b58fdfd907946bf441c5e91c220dc4c1aadfc2ba8aaaac11c2e919f6a01db5d")]
    [InlineData("musicMenu", 2116800, "2c222f21530da47b76ed8037e9c349d6705080075f27a19057171eea749a07aa")]
    [InlineData("musicSea", 2822400, "549fecac67fe3adbb8a1463a366c06d01080211ae8c1154ab23db571766d75e9")]
    [InlineData("purchase", 44100, "356eafa4843afc8b2923b5e812052eb49e6e3f62976d9250610ee2003c0c53f8")]
    [InlineData("ram", 66150, "f85b0ade7c28b2171a96c39afe459811a373db67b3f0fe43b5dcd6c4198e6f2f")]
    public void Each_sound_rendered_alone_is_bit_for_bit_the_whole_bank_render(string name, int bytes, string sha256)
    {
        // Two checks with different reach: the hash ties the sound to a recorded result, while the
        // comparison with Whole shows that rendering it alone does not depend on the sounds
        // rendered before it.
        var alone = SoundBank.Render(name);
        Assert.Equal(bytes, alone.Length);
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(alone)));
        Assert.Equal(Whole.Value[name], alone);
    }

    /// <summary>
    /// Samples take two bytes, so the sizes are even. 7778 goes 272 times into the 2116800 bytes of
    /// musicMenu with 1184 left over, and 851130 exceeds musicBoss's 846720, so a single Fill has
    /// to wrap.
    /// </summary>
    public static TheoryData<string, int, bool> Pieces() => new()
    {
        // A device buffer, one sample, an odd size that never lines up with the loop, and one longer than the loop.
        { "musicBoss", 22050, false }, { "musicBoss", 22050, true },
        { "musicBoss", 2, true }, { "musicMenu", 7778, true }, { "musicBoss", 846720 + 4410, false },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_tune_streamed_in_pieces_round_the_loop_equals_the_whole_render(string name, int piece, bool fromFile)
    {
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            var whole = Whole.Value[name];
            var cache = new SoundCache(folder, _ => { });
            PcmLoop loop;
            if (fromFile)
            {
                Assert.True(cache.Write(name, whole));
                // The entry was just written, so a null here would be a failure; damaged tells a
                // broken entry from an absent one.
                loop = cache.TryOpen(name, out bool damaged)!;
                Assert.False(damaged);
                Assert.True(loop.FromFile);
            }
            else loop = PcmLoop.InMemory(whole);
            using (loop)
            {
                // Two and a half times round, so the seam is crossed twice from different offsets.
                int total = whole.Length * 5 / 2 / 2 * 2;
                var streamed = new byte[total];
                // The play position belongs to the caller. Fill moves it on and wraps it, so the
                // same variable must be passed to each call.
                long at = 0;
                for (int done = 0; done < total; done += piece)
                    loop.Fill(streamed.AsSpan(done, Math.Min(piece, total - done)), ref at);
                // For musicBoss this gives laps 0 and 1 in full and a third of 423360 bytes; each
                // must start again at the first byte of the tune.
                for (int lap = 0; lap * whole.Length < total; lap++)
                {
                    int n = Math.Min(whole.Length, total - lap * whole.Length);
                    Assert.True(whole.AsSpan(0, n).SequenceEqual(streamed.AsSpan(lap * whole.Length, n)), $"lap {lap} differs");
                }
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_warm_cache_gives_every_sound_back_and_renders_nothing()
    {
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            var first = SoundSupply.Load(new SoundCache(folder, _ => { }));
            // Fifteen is the number of sounds in the bank, as listed in the hash test; adding a
            // sound changes the counts in this class.
            Assert.Equal((0, 15, 0), (first.FromCache, first.Rendered, first.Damaged));
            Dispose(first);
            var second = SoundSupply.Load(new SoundCache(folder, _ => { }));
            // A new SoundCache on the same folder, so the hits come from disk and not from an
            // object kept in memory.
            Assert.Equal((15, 0, 0), (second.FromCache, second.Rendered, second.Damaged));
            foreach (var (name, pcm) in second.Effects) Assert.Equal(Whole.Value[name], pcm);
            foreach (var (name, loop) in second.Tunes)
            {
                Assert.True(loop.FromFile, $"{name} is held in memory");
                Assert.Equal(Whole.Value[name], ReadAll(loop));
            }
            Dispose(second);
            // Another build of the synthesiser finds none of them.
            var other = SoundSupply.Load(new SoundCache(folder, _ => { }, version: "another build"));
            // The version takes part in finding an entry: with another one, the same folder yields
            // nothing and all fifteen are rendered.
            Assert.Equal((0, 15), (other.FromCache, other.Rendered));
            Dispose(other);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The ways an entry is spoiled below. Folder puts a directory where the file was; the others
    /// leave a file with wrong bytes or a wrong length.
    /// </summary>
    public enum Damage { FlippedSample, Truncated, LengthOnly, HeaderOnly, Empty, WrongKey, Folder }

    [Theory]
    [InlineData("musicBoss", Damage.FlippedSample)]
    [InlineData("musicBoss", Damage.Truncated)]
    [InlineData("musicBoss", Damage.LengthOnly)]
    [InlineData("musicBoss", Damage.HeaderOnly)]
    [InlineData("coin", Damage.FlippedSample)]
    [InlineData("coin", Damage.Truncated)]
    [InlineData("coin", Damage.Empty)]
    [InlineData("coin", Damage.WrongKey)]
    [InlineData("click", Damage.Folder)]
    public void A_damaged_entry_is_rendered_again_and_never_played(string name, Damage damage)
    {
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            var cache = new SoundCache(folder, _ => { });
            // Fills the cache first, so that there is an entry to damage.
            Dispose(SoundSupply.Load(cache));
            string path = cache.EntryPath(name)!;
            var bytes = File.ReadAllBytes(path);
            // Forty-four bytes come before the samples. The cases below rely on the key starting
            // at offset 8 and the sample length at offset 24; change these numbers together with
            // the cache format.
            const int header = 8 + 16 + 4 + 16;
            switch (damage)
            {
                // Flips one bit two thirds into the samples, leaving header and length intact. For
                // coin that is 44 + 22050 * 2 / 3 = byte 14744.
                case Damage.FlippedSample: bytes[header + (bytes.Length - header) * 2 / 3] ^= 0x40; File.WriteAllBytes(path, bytes); break;
                // Drops exactly one sample, so the data is still whole samples and only its length
                // disagrees with the header.
                case Damage.Truncated: File.WriteAllBytes(path, bytes[..(bytes.Length - 2)]); break;
                // The length in the header made to agree with a cut file: the checksum still catches it.
                case Damage.LengthOnly:
                    var cut = bytes[..(bytes.Length - 4096)];
                    // For musicBoss the header now says 846720 - 4096 = 842624, which matches the
                    // cut file.
                    BitConverter.TryWriteBytes(cut.AsSpan(8 + 16), cut.Length - header);
                    File.WriteAllBytes(path, cut);
                    break;
                case Damage.HeaderOnly: File.WriteAllBytes(path, bytes[..header]); break;
                case Damage.Empty: File.WriteAllBytes(path, []); break;
                case Damage.WrongKey: bytes[8] ^= 1; File.WriteAllBytes(path, bytes); break;
                case Damage.Folder: File.Delete(path); Directory.CreateDirectory(path); break;
            }
            Assert.Null(cache.TryOpen(name, out bool damaged));
            // An absent entry would be null as well; this flag is what makes it count as damaged
            // in the next load.
            Assert.True(damaged);

            var sounds = SoundSupply.Load(cache);
            // Only the spoiled entry is rendered; the other fourteen still come from the cache.
            Assert.Equal((14, 1, 1), (sounds.FromCache, sounds.Rendered, sounds.Damaged));
            // A name is either an effect or a tune, so the bytes are taken from whichever
            // collection holds it.
            var got = sounds.Effects.TryGetValue(name, out var pcm) ? pcm : ReadAll(sounds.Tunes[name]);
            Assert.Equal(Whole.Value[name], got);
            Dispose(sounds);
            // The entry is whole again (a folder in its place stays, and the sound is played from memory).
            if (damage != Damage.Folder)
            {
                using var again = cache.TryOpen(name, out damaged);
                Assert.NotNull(again);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Without_a_cache_folder_the_tunes_play_from_memory()
    {
        var sounds = SoundSupply.Load(new SoundCache(null, _ => { }));
        // With a null folder there is nothing to find, so every sound is rendered and the tunes
        // are not backed by a file.
        Assert.Equal((0, 15), (sounds.FromCache, sounds.Rendered));
        foreach (var (name, loop) in sounds.Tunes)
        {
            Assert.False(loop.FromFile);
            Assert.Equal(Whole.Value[name], ReadAll(loop));
        }
    }

    /// <summary>
    /// Reads exactly one lap from the start. The position must then be 0, not the length: Fill
    /// wraps as soon as it reaches the end.
    /// </summary>
    private static byte[] ReadAll(PcmLoop loop)
    {
        var all = new byte[loop.Bytes];
        long at = 0;
        loop.Fill(all, ref at);
        Assert.Equal(0, at);
        return all;
    }

    /// <summary>
    /// Only the tunes need closing, since the effects are plain arrays.
    /// </summary>
    private static void Dispose(SoundSet sounds)
    {
        foreach (var loop in sounds.Tunes.Values) loop.Dispose();
    }
}
