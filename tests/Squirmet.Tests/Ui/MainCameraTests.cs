/*
 * Checks the camera's resting pose for two builds, its shake after a mistake, and the pictures it
 * captures of levels. The tests run a TestGame on a tiny board and call the camera directly, then
 * step frames, since both the shake and the capture finish during later frames. The shake is also
 * measured through the heavy haptic impacts it sends and through the game's random source, which
 * it must leave alone.
 */
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The camera's pose per variant, the mistake shake and the names of level pictures.</summary>
public sealed class MainCameraTests
{
    [Theory]
    [InlineData(13, 0f, 0f, -10f, 0f, 8f)]
    [InlineData(17, 0f, -6.4f, -28f, -13f, 25.4f)]
    public void The_camera_takes_its_variant_s_pose(int build, float x, float y, float z, float tilt, float faderZ)
    {
        using var game = new TestGame([new AsciiLevel("E...", "....").Build()], build);
        var camera = game.Engine.mainCamera;
        Assert.Equal(new Vector3(x, y, z), camera.mainCam.transform.localPosition);
        Assert.Equal(tilt, NormalisedAngle(camera.mainCam.transform.localEulerAngles.X), 3);
        Assert.Equal(new Vector3(0f, 0f, faderZ), camera.levelCompleteFader.localPosition);
        Assert.False(camera.levelCompleteFader.activeSelf);
    }

    /// <summary>
    /// Euler angles may be read back as 0 to 360, so a tilt of -13 can come out as 347. Taking 360
    /// off values above 180 gives -13 again.
    /// </summary>
    private static float NormalisedAngle(float a) => a > 180f ? a - 360f : a;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_draws_nothing_from_the_game_s_random_source(bool shake)
    {
        // The game's draws (the random level after the last one, ...) come out the same with or without shakes.
        using var game = new TestGame(new AsciiLevel("....", "...."));
        if (shake) game.Engine.mainCamera.Shake();
        game.StepFrames(30);
        // Compares the game's next draw with the first draw of a fresh generator of the same seed.
        // They match only if nothing was drawn during start-up and the 30 frames; the case without
        // a shake confirms that the baseline itself holds.
        Assert.Equal(new Squirmet.Platform.Randomness.SeededRandom(1234).NextULong(), Squirmet.Platform.GameServices.Random.NextULong());
    }

    [Fact]
    public void A_shake_jiggles_the_shaker_briefly_and_returns_it_to_rest()
    {
        using var game = new TestGame(new AsciiLevel("....", "...."));
        var camera = game.Engine.mainCamera;
        // Impacts sent before the shake are counted first and subtracted below, so only those of
        // the shake are judged.
        int heavy = game.Haptics.Impacts(ImpactFeedback.Heavy);

        camera.Shake();
        game.StepFrames(1);
        Assert.NotEqual(Vector3.Zero, camera.cameraShaker.localPosition);
        // The offset may not exceed the shake amount; the small margin allows for rounding in the
        // length.
        Assert.True(camera.cameraShaker.localPosition.Length() <= camera.cameraShakeAmount + 1e-5f);

        game.StepFrames(20);
        Assert.Equal(Vector3.Zero, camera.cameraShaker.localPosition);
        Assert.Equal(0f, camera.shakeDuration);
        int frames = game.Haptics.Impacts(ImpactFeedback.Heavy) - heavy;
        // The shake sends an impact per shaken frame, so the count measures how long it lasted.
        // The range leaves a frame either way for rounding of the time.
        Assert.InRange(frames, 7, 9);
    }

    /// <summary>
    /// The second shake comes three frames into the first. Were the remaining time added to the new
    /// duration, the shake would outlast the upper bound of 0.16 seconds.
    /// </summary>
    [Fact]
    public void A_second_shake_restarts_the_time_rather_than_adding_to_it()
    {
        using var game = new TestGame(new AsciiLevel("....", "...."));
        var camera = game.Engine.mainCamera;
        camera.Shake();
        game.StepFrames(3);
        camera.Shake();
        Assert.Equal(camera.cameraShakeDuration, camera.shakeDuration);
        float started = game.Scene.clock.time;
        Assert.True(game.RunUntil(() => camera.cameraShaker.localPosition == Vector3.Zero, 60));
        Assert.InRange(game.Scene.clock.time - started, 0.12f, 0.16f);
    }

    /// <summary>
    /// Numbers are padded with zeros to three digits but never cut, so 1234 keeps all four. No
    /// picture has been captured, so none may be reported as existing.
    /// </summary>
    [Theory]
    [InlineData(0, "Level_000")]
    [InlineData(7, "Level_007")]
    [InlineData(42, "Level_042")]
    [InlineData(123, "Level_123")]
    [InlineData(1234, "Level_1234")]
    public void A_level_picture_is_named_with_at_least_three_digits(int index, string name)
    {
        Assert.Equal(name, Utilities.GetLevelImageName(index));
        Assert.False(Utilities.LevelImageExists(index));
    }

    [Fact]
    public void A_captured_picture_is_kept_in_the_data_folder_at_256_pixels_and_found_again()
    {
        using var game = new TestGame(new AsciiLevel("....", "...."));
        Assert.False(Utilities.LevelImageExists(0));

        game.Engine.mainCamera.Capture();
        // Touch is disabled from the request until the picture has been taken in the next frame,
        // so no input comes between.
        Assert.True(Utilities.touchDisabled);
        game.StepFrames(1);

        Assert.False(Utilities.touchDisabled);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "Level_000.png")));
        Assert.True(Utilities.LevelImageExists(0));
        Assert.False(Utilities.LevelImageExists(1));
        var picture = Utilities.LoadLevelImage(0);
        Assert.Equal((256, 256), (picture.width, picture.height));
    }
}
