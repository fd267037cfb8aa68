/*
 * Checks LocalClock, which gives either a time set by hand or the system's, and the text form in
 * which such times are stored. ToText writes one fixed form whatever the culture; TryParseText
 * reads it back, and also takes older culture-bound texts and UTC texts. The tests that switch
 * CurrentCulture restore it in a finally block, so that a failed assert cannot change the culture
 * for code that runs later.
 */
using System.Globalization;

namespace CottonCandy.Platform.Tests.Services;

public class LocalClockTests
{
    [Fact]
    public void A_set_clock_stands_still_moves_when_told_and_can_follow_the_system_again()
    {
        var clock = new LocalClock();
        var t = new DateTime(2026, 3, 10, 23, 50, 0);
        clock.Set(t);
        Assert.Equal(t, clock.Now);
        clock.Advance(TimeSpan.FromMinutes(20));
        // 23:50 plus 20 minutes is 00:10 on the next day, so Today must move on as well, and it
        // has no time part.
        Assert.Equal(new DateTime(2026, 3, 11), clock.Today);
        clock.UseSystemClock();
        Assert.False(clock.IsSet);
        Assert.InRange(clock.Now, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
    }

    [Fact]
    public void The_written_form_reads_back_as_the_same_wall_clock_time_in_any_culture()
    {
        var t = new DateTime(2026, 12, 31, 23, 59, 58, 123);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            string text = LocalClock.ToText(t);
            // Seven digits of fraction and no zone mark: 123 ms is written as .1230000, and the
            // text means wall clock time.
            Assert.Equal("2026-12-31T23:59:58.1230000", text);
            // These cultures differ in date order, separators and, for ar-SA, the calendar. Both
            // writing and reading must ignore that.
            foreach (var name in new[] { "de-DE", "ar-SA", "ja-JP", "en-US" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(name);
                Assert.Equal(text, LocalClock.ToText(t));
                Assert.True(LocalClock.TryParseText(text, out var back));
                Assert.Equal(t, back);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Older_texts_in_the_current_or_the_invariant_culture_are_read_and_junk_is_not()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German order puts the day first, so 09.03. is 9 March. The invariant form below puts
            // the month first, so 03/09 is the same day.
            Assert.True(LocalClock.TryParseText("09.03.2026 22:10:05", out var german));
            Assert.Equal(new DateTime(2026, 3, 9, 22, 10, 5), german);
            // The Saudi calendar has no year 2026: only the invariant culture reads this one.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.True(LocalClock.TryParseText("03/09/2026 22:10:05", out var invariant));
            Assert.Equal(new DateTime(2026, 3, 9, 22, 10, 5), invariant);
        }
        finally { CultureInfo.CurrentCulture = saved; }

        // The Z marks UTC, so the result is shifted to the local zone; the expected value is
        // computed the same way to hold in any zone.
        Assert.True(LocalClock.TryParseText("2026-03-09T21:10:05Z", out var utc));
        Assert.Equal(new DateTime(2026, 3, 9, 21, 10, 5, DateTimeKind.Utc).ToLocalTime(), utc);
        // Null, blank, a word, month 13 and a bare number are refused with false, not with an
        // exception. The text itself is the assert's message, to show which one got through.
        foreach (var junk in new[] { null, "", "  ", "tomorrow", "2026-13-45T99:00:00", "9999999999" })
            Assert.False(LocalClock.TryParseText(junk, out _), junk);
    }
}
