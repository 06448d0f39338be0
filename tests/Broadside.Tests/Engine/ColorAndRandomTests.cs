/*
 * Pins down two value rules: colours are stored unclamped, and random draws have exact bounds and
 * repeat for a given seed. The range tests draw from fixed seeds until the whole range has been
 * seen, so their results do not vary between runs. The seed test compares whole sequences,
 * including one from the runtime's own generator.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Xunit;

namespace Broadside.Tests.Engine;

public class ColorAndRandomTests
{
    [Fact]
    public void Colour_channels_keep_values_outside_zero_to_one()
    {
        var c = new Color(1.5f, -0.2f, 2f, 1.5f);
        Assert.Equal((1.5f, -0.2f, 2f, 1.5f), (c.R, c.G, c.B, c.A));
        Assert.Equal(-0.2f, c.WithAlpha(-0.2f).A);

        // Components that hold a colour keep it as written too (a fade may overshoot).
        var sprite = new SpriteRenderer { Color = new Color(1, 1, 1, 1.5f) };
        var image = new UiImage { Color = new Color(1, 1, 1, -0.2f) };
        var text = new UiText { Color = new Color(2, 1, 1, 1) };
        Assert.Equal(1.5f, sprite.Color.A);
        Assert.Equal(-0.2f, image.Color.A);
        Assert.Equal(2f, text.Color.R);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 3)]
    [InlineData(7, 8)]
    public void An_integer_draw_includes_the_lower_bound_excludes_the_upper_and_reaches_every_value(int min, int max)
    {
        var random = new GameRandom(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = random.Range(min, max);
            // InRange accepts both of its ends, so the excluded upper bound is written as max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The set drops repeats, so equality means no value is missing: for -3 and 3 it must hold
        // the six values -3 to 2.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void A_float_draw_stays_within_both_ends_and_reaches_each_of_them()
    {
        var random = new GameRandom(99);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        // Each band is a thousandth of the range, so about 100 of the 100,000 draws should land in
        // it.
        Assert.True(low < 2.001f && high > 2.999f, $"draws spread over [{low}, {high}] only");

        // Both ends must come out exactly. Steps as fine as a float's make each end rare (about 1 in 2^24),
        // so keep drawing, within a generous bound, until both have been seen.
        bool zero = false, one = false;
        // At about 1 in 2^24, 400 million draws would bring each end out some 24 times on average;
        // the loop stops as soon as both have appeared.
        for (long i = 0; i < 400_000_000 && !(zero && one); i++)
        {
            float v = random.Range(0f, 1f);
            zero |= v == 0f;
            one |= v == 1f;
        }
        Assert.True(zero, "the lower end never came out");
        Assert.True(one, "the upper end never came out");
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_restarts_them()
    {
        // Alternates integer and float draws, so the comparison also covers how the two overloads
        // advance one shared state. The integers widen to float to fit the list.
        static List<float> Draws(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(-1f, 1f)).ToList();

        var first = Draws(new GameRandom(7));
        Assert.Equal(first, Draws(new GameRandom(7)));
        Assert.NotEqual(first, Draws(new GameRandom(8)));

        var reseeded = new GameRandom(3);
        // Moves the generator 50 draws on, so the match below shows that reseeding discards
        // progress as well as the old seed.
        Draws(reseeded);
        reseeded.Reseed(7);
        Assert.Equal(first, Draws(reseeded));

        // The runtime's source is the seeded one.
        var runtime = new Runtime(FakeServices.Create(), seed: 7);
        // Matches only if constructing the runtime takes no draws from this generator first.
        Assert.Equal(first, Draws(runtime.Random));
    }
}
