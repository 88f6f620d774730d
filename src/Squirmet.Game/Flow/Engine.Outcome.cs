using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// What follows a won or lost level: progress, the HUD's won or lost state, the celebration, the
// report to the publisher and the interstitial offer. The next level starts from the HUD.
public partial class Engine
{
    public const string CameraFinalAnimationTween = "CameraFinalAnimation";

    /// <summary>The level (or, through <see cref="DidCompleteZone"/>, the zone) is won.</summary>
    public void DidCompleteLevel()
    {
        Log.Line("LEVEL COMPLETE");
        levelStatus = LevelStatus.Completed;
        Utilities.swipeEnabled = false;

        // The progress of a won level is written as one commit of the store: a crash leaves all of
        // it or none, never a furthest level ahead of the current one or a play time counted twice.
        using (Config.Commit())
        {
            float duration = MathF.Round(clock.time - levelStartTime, MidpointRounding.ToEven);
            _levelClockRunning = false;
            if (Config.hasStarSystem) Config.LogLevelDuration(Config.levelIndex, duration);
            RecordStars();
            Config.playTime += duration;

            Config.AdvanceLevel();
            // The level's coins are kept with the progress that moved past it; the continue button
            // only shows them counting up.
            Config.AddCoins(Config.coinGain);

            uiController.ShowButton(0);
            if (multipleSnakesExist) uiController.HideSnakeTappers();
            uiController.SwitchLevelCompleteBanner(true);

            confetti?.SetActive(true);
            mainCamera.levelCompleteFader.SetActive(true);
            PlayCameraEnding();

            if (Config.hasGemSystem) Config.levelGemCount = -1;
        }
        Utilities.Notify(NotificationFeedback.Success);
        Pellora.OnGameFinished(true, 0f, LevelNumberText(Config.levelIndex));
        ShowInterstitial(InterstitialType.LevelComplete);
    }

    /// <summary>A zone level of the free-ride variant is won; the snake carries on into the next one.</summary>
    public void DidCompleteZoneLevel()
    {
        // The zone level reached and the snake's log that revives it there are one commit: a zone
        // level counted without its log would start the next one from the zone's entrance.
        using (Config.Commit())
        {
            Config.zoneLevelIndex += 1;
            Config.levelIndex += 1;
            snakes[0].CreateZoneLevelLog();
        }
        uiController.UpdateZoneLevelStates();
        Pellora.OnGameFinished(true, 0f, LevelNumberText(Config.levelIndex));
        if (confettis.Length > 2) confettis[2].SetActive(true);
        levelScope.Invoke(this, nameof(HideZoneLevelComplete), 1.2f);
        Utilities.Notify(NotificationFeedback.Success);
        ShowInterstitial(InterstitialType.LevelComplete);
    }

    /// <summary>The last zone level of a zone is won: the zone bar completes and the level-won flow runs.</summary>
    public void DidCompleteZone()
    {
        // One commit for the zone's end and the level-won progress that follows it.
        using (Config.Commit())
        {
            Config.zoneLevelIndex += 1;
            uiController.UpdateZoneLevelStates();
            Config.zoneLevelIndex = 0;
            Config.zoneIndex += 1;
            DidCompleteLevel();
        }
    }

    /// <summary>The level is lost; the level index stays, so the restart button plays it again.</summary>
    public void GameOver()
    {
        Log.Line("GAME OVER");
        levelStatus = LevelStatus.Failed;
        Utilities.swipeEnabled = false;
        _levelClockRunning = false;
        uiController.ShowButton(1);
        Utilities.Notify(NotificationFeedback.Error);
        Pellora.OnGameFinished(false, 0f, LevelNumberText(Config.levelIndex + 1));
        ShowInterstitial(InterstitialType.GameOver);
    }

    /// <summary>The level is lost, with a caption that says why, shown until the level is played again.</summary>
    public void GameOver(string whyId, string why)
    {
        GameOver();
        boardCaption?.Say(whyId, why, BoardCaption.Place.AboveRestart, () => levelStatus == LevelStatus.Failed);
    }

    public void HideZoneLevelComplete()
    {
        if (confettis.Length > 2) confettis[2].SetActive(false);
    }

    public void CameraFinalAnimationHandler(float value) => mainCamera.fov = value;

    /// <summary>Re-skins the board after the player chose a skin in the shop.</summary>
    public void UpdateSkin()
    {
        if (!Config.hasGemSystem && !Config.hasCoinSystem) return;
        snakes[0].UpdateSkin();
        for (int i = 0; i < gridPieces.Count; i++) gridPieces[i].UpdateSkin();
        uiController.UpdateSkin();
    }

    /// <summary>End of a level thumbnail capture: input and the snakes come back.</summary>
    public void DidCaptureLevel()
    {
        Utilities.touchDisabled = false;
        for (int i = 0; i < snakes.Count; i++) snakes[i].sceneObject.SetActive(true);
    }

    private void PlayCameraEnding()
    {
        if (Config.hasGemSystem)
        {
            if (cameraContainerAnim != null)
            {
                cameraContainerAnim.Rewind();
                cameraContainerAnim.Play();
            }
            return;
        }
        if (Config.isCameraOrtographic) return;

        // The confetti grows with the view so that it fills the screen at any field of view.
        float fov = mainCamera.fov;
        float s = confettiScaleRange[0]
                  + (fov - cameraFOVRange[0]) / (cameraFOVRange[1] - cameraFOVRange[0]) * (confettiScaleRange[1] - confettiScaleRange[0]);
        if (confetti != null) confetti.localScale = new Vector3(s, s, confetti.localScale.Z);
        levelScope.Run(Tween.Value(sceneObject, fov, fov + cameraFinalFOVScale, cameraFinalAnimDuration)
            .Name(CameraFinalAnimationTween)
            .OnStep(CameraFinalAnimationHandler));
    }

    /// <summary>A level number as the publisher receives it: at least three digits ("007", "1234").</summary>
    public static string LevelNumberText(int levelNumber) => levelNumber.ToString("000", CultureInfo.InvariantCulture);
}
