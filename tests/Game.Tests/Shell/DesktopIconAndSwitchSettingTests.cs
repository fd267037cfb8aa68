/*
 * Reads the generated desktop icon files back byte by byte, decodes the pictures packed in them,
 * and checks that the switch-play settings survive a restart. The two tests share no state.
 */
using System.Buffers.Binary;
using CottonCandy.Game.Art;
using SkiaSharp;

namespace CottonCandy.Game.Tests.Shell;

public class DesktopIconAndSwitchSettingTests
{
    /// <summary>
    /// SkiaSharp returns null for bytes it can't decode, which is turned into a test failure with a
    /// readable reason.
    /// </summary>
    private static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png) ?? throw new Xunit.Sdk.XunitException("not a picture");

    [Fact]
    public void The_icon_files_hold_the_drawn_icon_at_every_size_they_list()
    {
        int[] sizes = [16, 32, 256];
        var ico = GameIcon.Ico(sizes);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the third begins at byte 38. The
            // picture's length and its offset from the start of the file sit at bytes 8 and 12 of
            // the entry.
            var entry = ico.AsSpan(6 + 16 * i);
            Assert.Equal(sizes[i] % 256, entry[0]);   // 256 is written as 0
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            using var picture = Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((sizes[i], sizes[i]), (picture.Width, picture.Height));
        }

        var icns = GameIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // A block's length counts its own 8-byte header, so the picture is 8 bytes shorter,
            // and adding the length leads to the next block.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            using var picture = Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(picture.Width, picture.Height);
            at += length;
        }
        Assert.Contains("ic10", types);   // 1024: the size the Dock and Finder ask for on big screens

        // the picture itself: a candy on a tile, clear in the corners
        var icon = GameIcon.Draw(64);
        Assert.Equal(0, icon.Pixels[3]);
        // Four bytes a pixel with alpha last: row 32, column 32 of a 64-wide picture has its alpha
        // at byte 8323.
        Assert.Equal(255, icon.Pixels[(32 * 64 + 32) * 4 + 3]);
    }

    [Fact]
    public void Switch_play_and_its_pace_are_kept_for_the_next_launch()
    {
        using var game = new GameHost();
        Assert.False(game.Engine.Input.Focus.SwitchMode);
        game.Settings.SetInt(SettingsKeys.SwitchPlay, 1);
        // The pace is stored in tenths of a second, so 999 would mean 99.9 s if it were not
        // limited on loading.
        game.Settings.SetInt(SettingsKeys.SwitchPace, 999);   // a hand-edited file: held to the slowest pace
        game.Restart();
        Assert.True(game.Engine.Input.Focus.SwitchMode);
        Assert.Equal(SwitchPlay.SlowestPaceTenths / 10f, game.Engine.Input.Focus.SwitchStepSeconds);
    }
}
