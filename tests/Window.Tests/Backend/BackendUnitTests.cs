/*
 * Checks the backend's helpers by plain calls: thread counts, letterbox geometry, key codes,
 * display probing, WAV bytes, web address handling and pixel conversion. Most tests compare a
 * static method's result with values worked out by hand. The test that changes DISPLAY runs on the
 * window thread and puts the variable back, and the shared collection keeps it from overlapping
 * the window tests.
 */
using System.Buffers.Binary;
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using Raylib_cs;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>The parts of the desktop backend that need no window (one test changes DISPLAY: not in parallel with the window tests).</summary>
[Collection(WindowCollection.Name)]
public sealed class BackendUnitTests
{
    /// <summary>
    /// The rows fit one thread per 129,600 pixels: 540×960 gives 4 and 1080×1920 gives 16, before
    /// the core limit. The core limit beats the minimum of two, which is why one core gives 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 15, 4)]      // the default window
    [InlineData(270, 480, 15, 2)]      // never fewer than two
    [InlineData(1080, 1920, 15, 15)]   // never more than the cores
    [InlineData(1080, 1920, 64, 16)]
    [InlineData(540, 960, 1, 1)]
    [InlineData(0, 0, 8, 2)]           // an odd size still gets threads
    public void Software_gl_gets_raster_threads_for_the_window_s_pixels(int w, int h, int cores, int threads) =>
        Assert.Equal(threads, SoftwareGl.ThreadsFor(w, h, cores));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(4, "4")]
    [InlineData(15, "15")]
    [InlineData(1000, "1000")]
    [InlineData(int.MaxValue, "2147483647")]
    public void The_raster_thread_count_goes_to_the_driver_as_nul_ended_ascii_digits(int value, string digits)
    {
        var buffer = new byte[12];
        // Filling with 0xFF means the zero checked at buffer[n] has to be written by DigitsInto.
        // Twelve bytes hold the ten digits of int.MaxValue and the terminator.
        buffer.AsSpan().Fill(0xFF);
        int n = SoftwareGl.DigitsInto(value, buffer);
        Assert.Equal(digits, System.Text.Encoding.ASCII.GetString(buffer, 0, n));
        Assert.Equal(0, buffer[n]);
    }

    /// <summary>
    /// A seeThrough of -1 matches no index, so the whole picture is opaque. Otherwise one texel
    /// gets alpha 254, the smallest step away from opaque, at places that a block-wise scan and its
    /// tail loop would each have to catch.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(37, -1)]      // blocks of texels and a tail
    [InlineData(37, 0)]       // the first texel
    [InlineData(37, 19)]      // inside a block
    [InlineData(37, 36)]      // in the tail
    [InlineData(64, 63)]      // the last texel of the last block
    public void An_opaque_picture_is_told_from_one_with_a_single_see_through_texel(int texels, int seeThrough)
    {
        var image = new RawImage(texels, 1);
        for (int i = 0; i < texels; i++) image.SetPixel(i, 0, new Color32((byte)i, 200, 100, i == seeThrough ? (byte)254 : (byte)255));
        Assert.Equal(seeThrough < 0, RaylibRender.IsOpaque(image));
    }

    /// <summary>
    /// The side that limits the fit sets the other: 400×300 gives a width of 300 × 9/16 = 168.75,
    /// and the left bar is (400 − 168.75) / 2 = 115.625, cut to 115. For 300×700 the height is
    /// 533.33 and the top bar 83.33, cut to 83.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]        // exactly 9:16
    [InlineData(400, 300, 115, 0, 168.75, 300)]    // wide: bars left and right
    [InlineData(300, 700, 0, 83, 300, 533.333)]    // tall: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 607.5, 1080)]
    [InlineData(1, 1, 0, 0, 0.5625, 1)]             // tiny, no division by zero
    public void The_letterbox_is_the_largest_centred_9_16_rectangle(int w, int h, int x, int y, double vw, double vh)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.NotNull(lb);
        Assert.Equal(x, lb.Value.X);
        Assert.Equal(y, lb.Value.Y);
        Assert.Equal(vw, lb.Value.Size.X, 2);
        Assert.Equal(vh, lb.Value.Size.Y, 2);
        Assert.Equal(9f / 16f, lb.Value.Size.X / lb.Value.Size.Y, 4);
        // The whole-pixel rectangle must keep at least one pixel each way and stay inside the
        // window, even at 1×1 where the exact width is only 0.5625.
        var (px, py, pw, ph) = lb.Value.PixelRect;
        Assert.True(pw >= 1 && ph >= 1 && px + pw <= Math.Max(w, 1) && py + ph <= Math.Max(h, 1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 500)]
    [InlineData(500, -1)]
    public void An_empty_window_has_no_letterbox(int w, int h) => Assert.Null(Letterbox.Fit(w, h));

    /// <summary>
    /// Letters map from either case, here 'A' and 'z'. Codes without a key, such as 1 and 300, give
    /// Null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(27, KeyboardKey.Escape)]
    [InlineData(13, KeyboardKey.Enter)]
    [InlineData(32, KeyboardKey.Space)]
    [InlineData('A', KeyboardKey.A)]
    [InlineData('z', KeyboardKey.Z)]
    [InlineData('7', KeyboardKey.Seven)]
    [InlineData(8, KeyboardKey.Backspace)]
    [InlineData(9, KeyboardKey.Tab)]
    [InlineData(1, KeyboardKey.Null)]
    [InlineData(300, KeyboardKey.Null)]
    public void Key_codes_map_to_raylib_keys(int code, KeyboardKey key) => Assert.Equal(key, RaylibInput.Map(code));

    [Fact]
    public void No_display_is_reported_before_raylib_is_touched()
    {
        // The probe takes its variable lookup as a function, so these cases leave the real
        // environment alone. Off Linux a missing DISPLAY is no problem, hence null.
        var none = DisplayProbe.Problem(_ => null);
        if (!OperatingSystem.IsLinux()) { Assert.Null(none); return; }
        Assert.Contains("DISPLAY", none);
        var waylandOnly = DisplayProbe.Problem(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null);
        Assert.Contains("X11", waylandOnly);
    }

    /// <summary>A DISPLAY that names no server: raylib 5.5 would crash the process; Open must throw instead.</summary>
    [Fact]
    public void Open_without_a_reachable_display_throws_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        WindowThread.Run(() =>
        {
            // DISPLAY belongs to the whole process. Without the restore in the finally block,
            // later window tests would try to open on a display that does not exist.
            string? saved = Environment.GetEnvironmentVariable("DISPLAY");
            try
            {
                WindowSession.SetDisplay(":4093");   // no X server there
                var e = Assert.Throws<DisplayUnavailableException>(() => RaylibBackend.Open(new WindowOptions(90, 160, Audio: false)));
                Assert.Contains(":4093", e.Message);
                WindowSession.SetDisplay(null);
                e = Assert.Throws<DisplayUnavailableException>(() => RaylibBackend.Open(new WindowOptions(90, 160, Audio: false)));
                Assert.Contains("DISPLAY", e.Message);
            }
            finally { WindowSession.SetDisplay(saved); }
        });
    }

    [Fact]
    public void The_wav_writer_writes_16_bit_pcm()
    {
        var clip = AudioClip.FromFloats("t", [0f, 1f, -1f, 0.5f, 2f, float.NaN], 22050, channels: 2);
        var wav = WavFormat.Encode(clip);
        // A 44-byte header, then six samples of two bytes.
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));        // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));        // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second are rate × 2 channels × 2 bytes, and the next field is the 4 bytes of
        // one stereo frame.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short S(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        // Samples scale by 32767, so -1 gives -32767 and not -32768, and 0.5 gives 16383.5,
        // rounded to 16384. The out-of-range 2 is clamped to full scale and NaN becomes silence.
        Assert.Equal([0, 32767, -32767, 16384, 32767, 0], Enumerable.Range(0, 6).Select(S).Select(v => (int)v));
    }

    /// <summary>
    /// OpenUrl must return false for these schemes, not throw, and OpenerFor gives no start info to
    /// launch.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("javascript:alert(1)")]
    public void Only_http_and_https_addresses_are_opened(string address)
    {
        Assert.Null(RaylibApp.OpenerFor(new Uri(address)));
        Assert.False(new RaylibApp().OpenUrl(new Uri(address)));
    }

    [Fact]
    public void Relative_addresses_are_refused()
    {
        Assert.Null(RaylibApp.OpenerFor(new Uri("/privacy", UriKind.Relative)));
        Assert.Null(RaylibApp.OpenerFor(null));
    }

    [Fact]
    public void A_web_address_goes_to_the_system_opener_as_one_argument_without_a_shell()
    {
        // The query holds & and $(...), which a shell would act on. Passing it through
        // ArgumentList with UseShellExecute off keeps it one literal argument, and Arguments stays
        // empty because ProcessStartInfo accepts only one of the two forms.
        var info = RaylibApp.OpenerFor(new Uri("https://example.com/privacy?a=1&b=$(reboot)"));
        Assert.NotNull(info);
        Assert.False(info!.UseShellExecute);
        Assert.Equal("https://example.com/privacy?a=1&b=$(reboot)", info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void Premultiplying_and_back_keeps_colours_within_rounding()
    {
        // Five RGBA texels. The second has alpha 128, so 200 × 128 / 255 = 100.4 is stored as 100,
        // and going back gives 199, within the tolerance of 2.
        byte[] straight = [255, 105, 180, 255, 200, 100, 50, 128, 10, 20, 30, 200, 255, 255, 255, 0, 90, 60, 30, 1];
        var pre = RaylibRender.Premultiply(straight);
        Assert.Equal([255, 105, 180, 255], pre[..4]);
        Assert.Equal([100, 50, 25, 128], pre[4..8]);
        Assert.Equal([0, 0, 0, 0], pre[12..16]);
        RaylibRender.Unpremultiply(pre);
        // Only the first three texels are compared. At alpha 1 the last one's 90 has already
        // rounded to 0, so its colour cannot come back.
        for (int i = 0; i < 12; i++) Assert.InRange(pre[i], straight[i] - 2, straight[i] + 2);
        Assert.Equal([0, 0, 0, 0], pre[12..16]);   // fully transparent: colour is meaningless, kept at 0
    }

    [Fact]
    public void A_band_copy_leaves_clear_pages_unwritten_yet_always_ends_equal_to_the_band()
    {
        // a fresh native picture: pages never written are not resident, and must stay so when clear
        using var picture = RawImage.InNativeMemory(1080, 40);
        var place = picture.Span[100..];   // a band that starts off a page boundary
        var band = new byte[place.Length];
        band[5000] = 7;                    // ink on one page only
        band[^1] = 9;                      // and in the ragged last page
        RaylibRender.CopyLeavingClearPages(band, place);
        Assert.True(place.SequenceEqual(band));
        // an old picture's ink where the band is clear is cleared, not left behind
        var clear = new byte[place.Length];
        RaylibRender.CopyLeavingClearPages(clear, place);
        Assert.False(place.ContainsAnyExcept((byte)0));
        // The destination is one byte shorter than the band, and a length mismatch must throw.
        Assert.Throws<ArgumentException>(() => RaylibRender.CopyLeavingClearPages(band, picture.Span[101..]));
    }

    [Fact]
    public void Window_options_default_to_a_portrait_540_by_960_window()
    {
        var o = new WindowOptions();
        Assert.Equal((540, 960, "Cotton Candy", false, true), (o.Width, o.Height, o.Title, o.Hidden, o.Audio));
        // 540×960 is exactly 9:16, so the default view fills the window without bars.
        Assert.Equal(new Vector2(540, 960), Letterbox.Fit(o.Width, o.Height)!.Value.Size);
    }
}
