using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>"HomeScene": the shop sign, a big play button, the sound button, a lively sky and the first-arrival pop-ups.</summary>
public static class HomeSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        var home = cam.AddComponent<HomeScene>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "home/background", Vector2.Zero);

        var sky = Ui.Node(canvas, "Sky", Vector2.Zero, new Vector2(1080, 1920));
        (string sprite, Vector2 at, float speed)[] clouds =
        {
            ("home/cloud_1", new Vector2(-260, 790), 16f),
            ("home/cloud_2", new Vector2(330, 640), -11f),
            ("home/cloud_3", new Vector2(-420, 40), 9f),
            ("home/cloud_2", new Vector2(420, -120), 7f),
        };
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = Ui.Image(sky, "Cloud" + i, clouds[i].sprite, clouds[i].at);
            var d = c.SceneObject.AddComponent<Drift>();
            d.Speed = clouds[i].speed;
            d.MinX = -780; d.MaxX = 780;
        }
        (string sprite, Vector2 at)[] floats =
        {
            ("home/float_1", new Vector2(-400, 180)), ("home/float_2", new Vector2(410, 210)),
            ("home/float_3", new Vector2(-380, -640)), ("home/float_4", new Vector2(390, -600)),
        };
        for (int i = 0; i < floats.Length; i++)
        {
            var f = Ui.Image(sky, "Treat" + i, floats[i].sprite, floats[i].at);
            var b = f.SceneObject.AddComponent<Bob>();
            b.Phase = i * 0.29f;
            b.Period = 2.9f + i * 0.4f;
        }
        SplashSceneBuilder.Sparkles(sky, new[] { new Vector2(-200, 330), new Vector2(250, 360), new Vector2(-450, -300), new Vector2(460, -360), new Vector2(0, 880), new Vector2(-90, -820) });

        var titleHolder = Ui.Node(canvas, "TitleHolder", new Vector2(0, 500));
        titleHolder.AddComponent<Breathe>().Amount = 0.018f;
        var title = Ui.Image(titleHolder, "Title", "home/title", Vector2.Zero);
        title.SceneObject.AddComponent<PopIn>().Duration = 0.6f;

        var play = PlayButton(canvas, "ButtonPlay", new Vector2(0, -300), home.btnPlayClick, breathe: 0.03f, popDelay: 0.25f, wiggleAfter: 3.5f).SceneObject;
        Mascot.Add(canvas, new Vector2(-235, -815), 0.78f).HintTarget = () => play;

        // the candy album: a picture frame, no words, across from the friend
        var galleryHolder = Ui.Node(canvas, "GalleryHolder", new Vector2(230, -800));
        galleryHolder.AddComponent<PopIn>().Delay = 0.45f;
        var gallery = Ui.Button(galleryHolder, "ButtonGallery", "ui/button_round_pink", Vector2.Zero, home.btnGalleryClicked, icon: "icon/frame", size: new Vector2(200, 200));
        gallery.SceneObject.Find("Icon")!.Size = new Vector2(134, 134);

        var sound = Ui.Button(canvas, "ButtonSound", "ui/button_round_sky", new Vector2(420, 830), home.btnSoundClicked, icon: "icon/sound");
        var off = Ui.Image(sound.SceneObject, "SoundOff", "icon/sound_off_mark", Vector2.Zero);
        off.Enabled = false;
        home.SoundOff = off;

        // The coins fly in from above, where the daily gift flies away to.
        CoinCounter.Build(canvas, new Vector2(0, 835), 0.8f).FlyFrom = new Vector2(0, 700);

        var menus = canvas.AddComponent<MenuManager>();
        var popUps = PopUps.Holder(canvas);
        var message = PopUps.Message(popUps, menus);
        var privacyCard = GrownUpsCards.Privacy(popUps, menus);
        var info = GrownUpsCards.Info(popUps, menus, privacyCard);
        privacyCard.SetAsLastSibling(); // it opens over the information card
        var privacy = Ui.Button(canvas, "ButtonPrivacy", "ui/button_round_lilac", new Vector2(-420, 830), () =>
        {
            // the card's settings and web page lead to the gate: its art is read while the card opens
            GameApp.MakeGateArtAhead(Services.Engine);
            menus.btnClicked_PlaySound();
            menus.ShowPopUpMenu(info);
        }, icon: "icon/privacy");
        privacy.SceneObject.LocalScale = new Vector3(0.8f, 0.8f, 1);
        privacy.SceneObject.SetSiblingIndexAfter(sound.SceneObject);
        // The first arrival's pop-ups: the rate prompt starts hidden like the others; the daily
        // reward stays active, parked above the screen, and drops in when it is due.
        var rate = RewardPopUps.Rate(popUps, menus);
        RewardPopUps.DailyReward(popUps);
        menus.disabledObjects = new SceneObject?[] { message, info, rate, privacyCard };
        Ui.BlockAll(canvas);
    }

    /// <summary>
    /// The big play button: it breathes, pops in and wiggles when left alone. Each motion owns
    /// one layer, so breathing, popping in, wiggling and pressing never fight.
    /// </summary>
    public static Button PlayButton(SceneObject parent, string name, Vector2 at, Action click, float breathe, float popDelay, float wiggleAfter, float scale = 1f)
    {
        var holder = Ui.Node(parent, "PlayHolder", at);
        holder.AddComponent<Breathe>().Amount = breathe;
        var pop = Ui.Node(holder, "PlayPop");
        pop.LocalScale = new Vector3(scale, scale, 1);
        pop.AddComponent<PopIn>().Delay = popDelay;
        var wiggle = Ui.Node(pop, "PlayWiggle");
        wiggle.AddComponent<Wiggle>().IdleSeconds = wiggleAfter;
        return Ui.Button(wiggle, name, "home/play_button", Vector2.Zero, click);
    }
}
