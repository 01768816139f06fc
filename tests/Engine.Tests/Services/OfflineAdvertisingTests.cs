/*
 * Checks an advertising and analytics service that works without a network: it shows nothing and
 * writes its events as JSON lines to a log in a given folder. Readiness depends on world time, so
 * tests step the world to reach it, while timestamps come from a fixed clock, which makes whole
 * lines comparable. The test framework creates a new instance of the class for each test, so a
 * test has its own folder and world, and Dispose deletes the folder afterwards.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class OfflineAdvertisingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-ads-").FullName;
    private readonly World world = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private OfflineAdvertising NewService(float readyDelay = 0.5f, long maximumLogBytes = OfflineAdvertising.DefaultLogBytes) =>
        new(world, folder, readyDelay, maximumLogBytes, new FixedClock());

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 3, 14, 15, 9, 26, 535, TimeSpan.Zero);
    }

    /// <summary>
    /// Advances world time in frames of 1/60 second, so 30 frames make the usual delay of 0.5
    /// seconds.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            world.Step(1f / 60f);
    }

    [Fact]
    public void BecomesReadyAMomentAfterItIsMadeNotAtOnce()
    {
        // The world is already old when the service is made, which shows that the delay counts
        // from the service's creation and not from the world's start.
        Step(100);
        var service = NewService(readyDelay: 0.5f);

        Assert.False(service.IsInitialized);
        Step(29);
        Assert.False(service.IsInitialized);
        Step(1);
        Assert.True(service.IsInitialized);
    }

    [Fact]
    public void WritesEachLevelEventAsOneJsonLine()
    {
        var service = NewService();

        // The world is never stepped here, so events must be logged even before the service is
        // ready.
        service.TrackLevelStarted(3);
        service.TrackLevelFailed(3, 1);
        service.TrackLevelCompleted(3, 2);

        Assert.Equal(
        [
            """{"time":"2026-03-14T15:09:26.535Z","event":"level_started","level":3}""",
            """{"time":"2026-03-14T15:09:26.535Z","event":"level_failed","level":3,"score":1}""",
            """{"time":"2026-03-14T15:09:26.535Z","event":"level_completed","level":3,"score":2}""",
        ], File.ReadAllLines(service.AnalyticsPath));
    }

    [Fact]
    public void WritesNothingOnceConsentIsRevoked()
    {
        var service = NewService();
        service.TrackLevelStarted(1);

        service.RevokeConsent();
        service.TrackLevelCompleted(1, 3);
        service.TrackLevelStarted(2);

        // The line written before the consent was revoked stays; the two later events add nothing.
        Assert.Single(File.ReadAllLines(service.AnalyticsPath));
    }

    [Fact]
    public void TheLogNeverHoldsMoreThanTwiceItsBoundAndKeepsTheNewestEventsWhole()
    {
        const long bound = 1024;
        var service = NewService(maximumLogBytes: bound);

        // A line takes about 84 bytes, so some 12 fit in 1024. Two hundred events therefore roll
        // the log over many times, leaving the current file and one older one.
        for (var level = 1; level <= 200; level++)
            service.TrackLevelCompleted(level, level % 4);

        var current = new FileInfo(service.AnalyticsPath);
        var older = new FileInfo(service.AnalyticsPath + ".1");
        Assert.InRange(current.Length, 1, bound);
        Assert.InRange(older.Length, 1, bound);
        // The older file is read first to keep the events in order. Parsing throws on a cut line,
        // so each line left must be whole.
        var lines = File.ReadAllLines(older.FullName).Concat(File.ReadAllLines(current.FullName)).ToList();
        var levels = lines.Select(line => JsonDocument.Parse(line).RootElement.GetProperty("level").GetInt32()).ToList();
        // The levels left must be the last ones without a gap: if 20 lines remain, they are 181 to
        // 200.
        Assert.Equal(Enumerable.Range(201 - levels.Count, levels.Count), levels);
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsReportedOnceAndThePlayGoesOn()
    {
        var warnings = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });
        var service = NewService();
        // A directory at the log's path makes writing fail. It is created after the service, so
        // the failure falls on the tracking calls; both must return normally, with one warning
        // between them.
        Directory.CreateDirectory(service.AnalyticsPath);

        service.TrackLevelStarted(1);
        service.TrackLevelStarted(2);

        var warning = Assert.Single(warnings);
        Assert.Contains(service.AnalyticsPath, warning);
    }

    [Fact]
    public void TheBannerTheInterstitialAndTheRatePromptShowNothingAndAreOnlyLogged()
    {
        // With no delay the service is ready without a step, so the interstitial can be asked for
        // straight away.
        var service = NewService(readyDelay: 0f);
        var closed = 0;

        service.ShowBanner();
        Assert.True(service.IsInterstitialAvailable("ad_interstitial_levelStart"));
        service.ShowInterstitial("ad_interstitial_levelStart", () => closed++);
        // A missing callback is allowed, and the request is logged like the one before.
        service.ShowInterstitial("ad_interstitial_levelStart", null);
        service.ShowRateApp();

        // Nothing is on screen to close, so the caller's close callback has run.
        Assert.Equal(1, closed);
        Assert.Equal(
        [
            """{"time":"2026-03-14T15:09:26.535Z","event":"banner_requested"}""",
            """{"time":"2026-03-14T15:09:26.535Z","event":"interstitial_requested","placement":"ad_interstitial_levelStart"}""",
            """{"time":"2026-03-14T15:09:26.535Z","event":"interstitial_requested","placement":"ad_interstitial_levelStart"}""",
            """{"time":"2026-03-14T15:09:26.535Z","event":"rate_prompt_requested"}""",
        ], File.ReadAllLines(service.AnalyticsPath));
    }

    [Fact]
    public void NoInterstitialIsAtHandBeforeTheServiceIsReady()
    {
        var service = NewService(readyDelay: 0.5f);

        Assert.False(service.IsInterstitialAvailable("ad_interstitial_levelStart"));
        Step(30);
        Assert.True(service.IsInterstitialAvailable("ad_interstitial_levelStart"));
    }
}
