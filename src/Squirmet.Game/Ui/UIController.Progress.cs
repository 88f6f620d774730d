using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// The free-ride zone bar (one numbered marker per zone level of the current zone) and the gem
// build's puzzle-unlock bar on the level-complete banner.
public partial class UIController
{
    /// <summary>Distance between neighbouring zone markers on the reference canvas.</summary>
    public const float ZoneLevelNumSpacing = 120f;
    public const float ReferenceCanvasWidth = 1080f;

    public ZoneLevelNum zoneLevelNumTemplate = null!;
    public RectTransform zoneLevelNumContainer = null!;
    public readonly List<ZoneLevelNum> zoneLevelNums = new();

    public SceneObject? puzzleUnlockBar;
    public RectTransform? puzzleUnlockBarFill;
    public UiText? puzzleUnlockBarTxt;
    public float puzzleUnlockBarFillMax;

    /// <summary>Builds the zone bar for the current zone: one marker per zone level, the row centred on the canvas.</summary>
    public void CreateZoneLevels()
    {
        for (int i = 0; i < zoneLevelNums.Count; i++) zoneLevelNums[i].sceneObject.SetActive(false);
        int count = Config.zoneLevelCount;
        while (zoneLevelNums.Count < count)
        {
            var marker = Instantiate(zoneLevelNumTemplate, zoneLevelNumContainer.sceneObject);
            marker.sceneObject.name = "ZoneLevelNum#" + zoneLevelNums.Count.ToString(CultureInfo.InvariantCulture);
            zoneLevelNums.Add(marker);
        }

        float rightEdge = 0f;
        int firstNumber = Config.levelIndex - Config.zoneLevelIndex + 1;
        for (int i = 0; i < count; i++)
        {
            var marker = zoneLevelNums[i];
            bool last = i == count - 1;
            marker.levelNum = firstNumber + i;
            marker.isFirst = i == 0;
            marker.isLast = last;
            var rect = marker.GetComponent<RectTransform>()!;
            rect.anchoredPosition = new Vector2(i * ZoneLevelNumSpacing, 0f);
            float scale = last ? 1.25f : 1f;
            marker.transform.localScale = new Vector3(scale, scale, 1f);
            if (last) rightEdge = rect.anchoredPosition.X + scale * rect.sizeDelta.X;
            marker.sceneObject.SetActive(true);
        }
        var at = zoneLevelNumContainer.anchoredPosition;
        zoneLevelNumContainer.anchoredPosition = new Vector2((ReferenceCanvasWidth - rightEdge) / 2f, at.Y);
        UpdateZoneLevelStates();
    }

    /// <summary>How far the level-complete banner sits lower in free ride, under the zone bar.</summary>
    public const float ZoneBarBannerDrop = 140f;

    /// <summary>
    /// In free ride the zone bar stays up when a zone is won, its last marker just completed: the
    /// banner moves down to leave it in view.
    /// </summary>
    private void MakeRoomForZoneBar()
    {
        if (!Config.isFreeRide || levelCompleteBanner?.GetComponent<RectTransform>() is not { } banner) return;
        banner.anchoredPosition -= new Vector2(0f, ZoneBarBannerDrop);
    }

    /// <summary>Zone levels before the current one are done, the current one is active, the rest lie ahead.</summary>
    public void UpdateZoneLevelStates()
    {
        int current = Config.zoneLevelIndex;
        for (int i = 0; i < Config.zoneLevelCount && i < zoneLevelNums.Count; i++)
        {
            zoneLevelNums[i].state = i < current ? ZoneLevelState.Complete
                : i == current ? ZoneLevelState.Active
                : ZoneLevelState.Inactive;
        }
    }

    /// <summary>
    /// Build 15: how far the player is between the two puzzle milestones around the level reached,
    /// naming the puzzle when a milestone is reached. Left alone past the last milestone.
    /// </summary>
    public void UpdatePuzzleUnlockBar(bool state)
    {
        if (Config.build != 15 || puzzleUnlockBar == null) return;
        var milestones = Config.puzzleUnlockLevels;
        int level = Config.levelIndex;
        if (level > milestones[^2]) return;

        var (progress, unlocked) = PuzzleProgress(level);
        if (puzzleUnlockBarFill != null)
            puzzleUnlockBarFill.sizeDelta = new Vector2(progress * puzzleUnlockBarFillMax, puzzleUnlockBarFill.sizeDelta.Y);
        if (puzzleUnlockBarTxt != null)
        {
            LocalizedText.ApplyFont(puzzleUnlockBarTxt);
            puzzleUnlockBarTxt.text = PuzzleCaption(progress, unlocked);
        }
        puzzleUnlockBar.SetActive(state);
    }

    /// <summary>
    /// The progress (0 to 1) from the milestone at or below <paramref name="levelIndex"/> to the next,
    /// and the puzzle unlocked exactly at <paramref name="levelIndex"/> (null between milestones).
    /// </summary>
    public static (float progress, string? unlocked) PuzzleProgress(int levelIndex)
    {
        var milestones = Config.puzzleUnlockLevels;
        for (int i = 0; i + 1 < milestones.Length; i++)
        {
            if (milestones[i] > levelIndex || levelIndex > milestones[i + 1]) continue;
            float p = (levelIndex - milestones[i]) / (float)(milestones[i + 1] - milestones[i]);
            string? name = levelIndex == milestones[i + 1] && i < Config.puzzleUnlockLevelNames.Length ? Config.puzzleUnlockLevelNames[i] : null;
            return (p, name);
        }
        return (0f, null);
    }

    /// <summary>
    /// "BRIDGES UNLOCKED" at a milestone, else "14% COMPLETE FOR NEW PUZZLE" (halves to even), in the
    /// device's language: the puzzle's name and the words after it are looked up by their English text.
    /// </summary>
    public static string PuzzleCaption(float progress, string? unlocked)
    {
        if (progress >= 1f && unlocked != null)
            return LocalizedText.Get("Puzzle." + unlocked, unlocked) + LocalizedText.Get("Puzzle.Unlocked", " UNLOCKED");
        int percent = (int)Math.Round(progress * 100f, MidpointRounding.ToEven);
        return percent.ToString(CultureInfo.InvariantCulture) + LocalizedText.Get("Puzzle.CompleteForNew", "% COMPLETE FOR NEW PUZZLE");
    }
}
