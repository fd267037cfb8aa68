using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Eating;

/// <summary>The one hand-over of the candy to eat: what it keeps and what it lets go.</summary>
public class CandyToEatTests
{
    [Fact]
    public void A_new_candy_lets_the_previous_snapshots_go_and_the_same_candy_keeps_them()
    {
        CandyToEat.Reset();
        try
        {
            var cotton = new Texture(new RawImage(2, 2));
            var toys = new Texture(new RawImage(2, 2));
            CaptureCottonStickImg.cottonStickFinished = cotton;
            CaptureCottonStickImg.cottonStickToys = toys;
            var fromWorkshop = new CandyToEat(cotton, toys, null, null, null, null);
            CandyToEat.HandOver(fromWorkshop);
            CandyToEat.HandOver(fromWorkshop);   // handed over again: nothing is let go
            Assert.Same(cotton, CaptureCottonStickImg.cottonStickFinished);
            Assert.Same(fromWorkshop, CandyToEat.Current);

            // an album candy that keeps the workshop's toys picture but brings its own cotton
            var albumCotton = new Texture(new RawImage(2, 2));
            CandyToEat.HandOver(fromWorkshop with { Cotton = albumCotton });
            Assert.Same(albumCotton, CandyToEat.Current.Cotton);
            Assert.Null(CaptureCottonStickImg.cottonStickFinished);   // the camera keeps no picture nobody shows
            Assert.Same(toys, CaptureCottonStickImg.cottonStickToys);
        }
        finally
        {
            CandyToEat.Reset();
            CaptureCottonStickImg.ResetStatics();
        }
    }
}
