/*
 * Steps the simulated sponsor break frame by frame and checks its timing and the order of its
 * events. A video must be loaded before it can be shown, time passes only through Tick, and Close
 * ends the showing. Cargado prepares a loaded video and records its reward and close events in one
 * list.
 */
using Broadside.Desktop.Platform;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Desktop;

public class SponsorBreakTests
{
    private const float Frame = 1f / 60f;

    private static (SponsorBreakAds Ads, IRewardedVideo Video, List<string> Events) Cargado(bool failLoads = false)
    {
        var ads = new SponsorBreakAds(failLoads);
        var video = ads.Create("revive");
        var events = new List<string>();
        video.Rewarded += () => events.Add("reward");
        video.Closed += () => events.Add("close");
        video.Load();
        // Sixty frames are one second, more than a load needs, so the video is ready unless loads
        // are set to fail.
        for (int i = 0; i < 60; i++) ads.Tick(Frame);
        return (ads, video, events);
    }

    [Fact]
    public void A_load_completes_a_moment_later_and_a_failing_service_never_loads()
    {
        var ads = new SponsorBreakAds();
        var video = ads.Create("gems");
        video.Load();
        Assert.False(video.IsLoaded);
        for (int i = 0; i < 30; i++) ads.Tick(Frame);
        Assert.False(video.IsLoaded);
        // Not loaded after 30 frames (0.5 s), loaded by 40 (about 0.67 s).
        for (int i = 0; i < 10; i++) ads.Tick(Frame);
        Assert.True(video.IsLoaded);

        var (failing, never, _) = Cargado(failLoads: true);
        Assert.False(never.IsLoaded);
        never.Show();
        Assert.Null(failing.Showing);
    }

    [Fact]
    public void Watched_to_the_end_it_rewards_once_then_closes()
    {
        var (ads, video, events) = Cargado();
        video.Show();
        Assert.Same(video, ads.Showing);
        Assert.False(video.IsLoaded);
        // No reward after 299 frames, just under five seconds; by frame 419 there is exactly one.
        for (int i = 0; i < 299; i++) ads.Tick(Frame);
        Assert.Empty(events);
        for (int i = 0; i < 120; i++) ads.Tick(Frame);
        Assert.Equal(new[] { "reward" }, events);
        ads.Close();
        ads.Close();
        Assert.Equal(new[] { "reward", "close" }, events);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void Closed_early_it_only_closes_and_a_second_show_needs_a_new_load()
    {
        var (ads, video, events) = Cargado();
        video.Show();
        for (int i = 0; i < 100; i++) ads.Tick(Frame);
        ads.Close();
        Assert.Equal(new[] { "close" }, events);
        // The first show used up the load, so this one does nothing.
        video.Show();
        Assert.Null(ads.Showing);
    }
}
