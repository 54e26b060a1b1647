/*
 * Checks the live fight shown inside a rewarded video and where it sits on the poster. Both tests
 * start the menu front end, hand AttractReel.Build to the ads as their LiveReel, preload a video,
 * run frames and then show it, in that order. The first follows the fight until the overlay is
 * closed; the second compares screen rectangles at four screen sizes.
 */
using RoboShift.Game.presentation;
using RoboShift.Game.scenes;
using RoboShift.Game.Tests.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Services;

namespace RoboShift.Game.Tests.presentation;

public class AttractReelTests
{
    [Fact]
    public void ARewardedVideoPlaysALiveFightUnderItsCountdownAndTakesTheStageAwayWhenClosed()
    {
        using var fe = new FrontEnd(MenuScene.Name);
        fe.Ads.LiveReel = AttractReel.Build;
        fe.Frames(5);
        fe.Ads.PreloadRewardedVideo();
        fe.Frames(2);
        Assert.True(fe.Ads.IsRewardedVideoReady(1));
        fe.Ads.ShowRewardedVideo(1);
        fe.Frames(1);

        var overlay = fe.Get<HouseAdOverlay>();
        var picture = fe.Obj("Live Reel").GetComponent<RoboShift.Platform.UI.Image>()!;
        var stage = fe.Obj("Attract Stage");
        var camera = stage.GetComponentInChildren<Camera>()!;
        // The film on the poster is whatever the stage's camera draws: the picture's sprite must
        // be the very texture the camera renders into.
        Assert.Same(camera.TargetTexture!.Texture, picture.Sprite);
        Assert.True(camera.DrawEffects, "the film leaves out the shots and blasts");
        Assert.Contains("Reward in", overlay.CountdownText);

        // Within the video's two seconds the hero has shot an enemy down: it blew up and left the street.
        var enemies = stage.GetComponent<AttractFight>()!.enemies;
        Assert.Equal(3, enemies.Count);
        bool downed = false, blast = false;
        for (int f = 0; f < 100; f++)
        {
            fe.Frames(1);
            downed |= enemies.Any(e => !e.ActiveSelf);
            blast |= stage.GetComponentsInChildren<ParticleEffect>().Any(e => e.Kind == ParticleKind.Burst && e.IsPlaying);
        }
        Assert.True(downed && blast, "no enemy of the reel was shot down");

        overlay.Close();
        fe.Frames(2);
        Assert.False(stage.IsAlive);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 800)]
    [InlineData(800, 1000)]
    public void TheFilmKeepsItsShapeInsideThePosterAndClearOfTheTaglineAndTheButton(int width, int height)
    {
        using var fe = new FrontEnd(MenuScene.Name);
        fe.Ads.LiveReel = AttractReel.Build;
        // Set before the first frames and before the video is shown, so the layout is made for
        // this size.
        fe.World.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        fe.Frames(5);
        fe.Ads.PreloadRewardedVideo();
        fe.Frames(2);
        fe.Ads.ShowRewardedVideo(1);
        fe.Frames(3);

        var film = fe.Obj("Live Reel").GetComponent<RoboShift.Platform.UI.RectTransform>()!.ScreenRect;
        var poster = fe.Obj("Poster").GetComponent<RoboShift.Platform.UI.RectTransform>()!.ScreenRect;
        var close = fe.Obj("Close").GetComponent<RoboShift.Platform.UI.RectTransform>()!.ScreenRect;
        var texts = fe.Obj("Poster").GetComponentsInChildren<RoboShift.Platform.UI.Text>();
        var tagline = texts.Single(t => t.Content == fe.Get<HouseAdOverlay>().Tagline).GetComponent<RoboShift.Platform.UI.RectTransform>()!.ScreenRect;

        Assert.Equal(AttractReel.PictureWidth / (float)AttractReel.PictureHeight, film.Width / film.Height, 2);
        Assert.True(film.X >= poster.X && film.Right <= poster.Right && film.Y >= poster.Y, $"{film} leaves {poster}");
        // Y grows downwards here, so the order asked for is film, tagline, button from top to
        // bottom, with half a unit of slack for rounding.
        Assert.True(film.Bottom <= tagline.Y + 0.5f, $"the film {film} covers the tagline {tagline}");
        Assert.True(tagline.Bottom <= close.Y + 0.5f, $"the tagline {tagline} runs under the button {close}");
    }
}
