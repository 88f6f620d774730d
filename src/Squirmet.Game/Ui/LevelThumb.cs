using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

/// <summary>One tile of the level list: the level number, its picture, its stars, and a lock until the level is reached.</summary>
public class LevelThumb : Component
{
    public LevelSelector levelSelector = null!;
    public UiButton? button;
    public UiImage? thumbImage;
    public SceneObject? lockIcon;
    /// <summary>The row of stars; shown only in the star builds.</summary>
    public SceneObject? starRow;
    public UiImage[] stars = [];
    /// <summary>One per star, shown under an earned star.</summary>
    public UiImage[] starShadows = [];
    public Color[] starColors = [Color.white, Color.white];
    public UiText? levelNumTxt;
    private int _index;
    public int starCount;
    private bool _hasPicture;

    public int index
    {
        get => _index;
        set
        {
            _index = value;
            UpdateStarCount(Config.GetStarCountForLevel(value));
            if (levelNumTxt == null) return;
            LocalizedText.ApplyFont(levelNumTxt);
            levelNumTxt.text = LocalizedText.Get(UIController.LevelTextId, "LEVEL ") + (value + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The level has been reached, so its tile can be played.</summary>
    public bool isReached => Config.maxLevelIndex >= _index;

    /// <summary>Binds the tile's button to this copy (a template's binding would reach the template).</summary>
    public void BindButton()
    {
        if (button != null) button.onClick = _ => ButtonHandler();
    }

    public void Refresh() => UpdateStarCount(Config.GetStarCountForLevel(_index));

    public void UpdateStarCount(int count)
    {
        starRow?.SetActive(Config.hasStarSystem);
        bool reached = isReached;
        if (reached)
        {
            if (!_hasPicture && thumbImage != null && Utilities.LevelImageExists(_index))
            {
                thumbImage.texture = Utilities.LoadLevelImage(_index);
                thumbImage.color = Color.white;
                _hasPicture = true;
            }
            lockIcon?.SetActive(false);
            button?.sceneObject.SetActive(true);
        }
        else
        {
            // A tile that is not reached yet shows its lock (the list may be opened before and after progress).
            lockIcon?.SetActive(true);
            button?.sceneObject.SetActive(false);
        }
        if (count <= starCount) return;
        starCount = count;
        for (int i = 0; i < count && i < stars.Length; i++)
        {
            stars[i].color = starColors[1];
            if (i < starShadows.Length) starShadows[i].enabled = true;
        }
    }

    public void ButtonHandler()
    {
        if (levelSelector.isDragging || !isReached) return;
        var engine = levelSelector.uiController.engine;
        using (Config.Commit()) engine.LoadLevel(_index);
        levelSelector.Hide();
        Utilities.Impact(ImpactFeedback.Medium);
        engine.LogUIAction("SelectLevel");
    }
}
