using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The board's floor and, in long levels, the bonus lines beyond the top edge.</summary>
public class Floor : Component
{
    public Engine engine = null!;
    public SceneObject floor2D = null!;
    public MeshRenderer floor3DRenderer = null!;
    public SpriteRenderer floorColorSprite = null!;
    public Material[] floorMaterials = [];
    public Color[] floorColors = [];
    public Color[] floorSideColors = [];
    public SceneObject[] floorSides = [];
    public SpriteRenderer[] floorSideBackgrounds = [];
    public SpriteRenderer[] floorSideSpikes = [];
    public Texture[] backgrounds = [];
    public BonusLine bonusLineTemplate = null!;
    public Material[] bonusMaterials = [];
    public SceneObject bonusLineContainer = null!;
    public readonly List<BonusLine> bonusLines = new();

    protected override void Start()
    {
        if (Config.isFreeRide) floor3DRenderer.sceneObject.SetActive(false);
        else floor2D.SetActive(false);
    }

    /// <summary>Redraws the floor for the current level.</summary>
    public void Refresh()
    {
        int n = floorMaterials.Length;
        if (n == 0) return;
        var level = Config.levelData;
        if (Config.isFreeRide)
        {
            int h = Config.zoneIndex % n;
            if (h < 0) h += n;
            engine.mainCamera.cameraColor = floorColors[h];
            var p = floor2D.localPosition;
            floor2D.localPosition = new Vector3(p.X, -level.cols * 0.5f, p.Z);
            for (int i = 0; i < floorSides.Length && i < 2; i++)
            {
                var side = floorSides[i];
                var sp = side.localPosition;
                side.localPosition = new Vector3((level.cols / 2 + 0.5f) * (i == 0 ? -1f : 1f), sp.Y, sp.Z);
                var sideBackground = floorSideBackgrounds[i];
                var bs = sideBackground.transform.localScale;
                sideBackground.transform.localScale = new Vector3(bs.X, level.rows - level.cols, bs.Z);
                sideBackground.color = floorSideColors[h];
                var spikes = floorSideSpikes[i];
                spikes.size = new Vector2(spikes.size.X, level.rows - level.cols);
                spikes.color = floorColors[h];
            }
            return;
        }

        int k = Config.levelIndex % n;
        if (k < 0) k += n;
        var material = floorMaterials[k];
        floor3DRenderer.sharedMaterial = material;
        int background = Config.backgroundIndex;
        material.SetTexture(Material.MainTexProperty, background > 0 && background - 1 < backgrounds.Length ? backgrounds[background - 1] : null);
        if (background <= 0)
        {
            floorColorSprite.sceneObject.SetActive(false);
            return;
        }
        floorColorSprite.transform.localScale = new Vector3(level.cols, level.rows, 1f);
        // A side with an odd number of cells has one more key above zero than below, so the board's middle lies half a cell over.
        var at = floorColorSprite.transform.localPosition;
        floorColorSprite.transform.localPosition = new Vector3((level.cols % 2) * 0.5f, (level.rows % 2) * 0.5f, at.Z);
        floorColorSprite.color = floorColors[k];
        floorColorSprite.sceneObject.SetActive(true);
    }

    /// <summary>A background chosen in the shop shows at once in coin builds; elsewhere at the next level.</summary>
    public void UpdateBackground()
    {
        if (Config.hasCoinSystem) Refresh();
    }

    /// <summary>Lays out the numbered bonus lines beyond the board's top edge (long levels).</summary>
    public void ShowBonusLine()
    {
        for (int i = 0; i < bonusLines.Count; i++) bonusLines[i].sceneObject.SetActive(false);
        var level = Config.levelData;
        for (int i = 0; i < Config.bonusLinesCount; i++)
        {
            BonusLine line;
            if (i < bonusLines.Count) line = bonusLines[i];
            else
            {
                line = SceneObject.Instantiate(bonusLineTemplate, null);
                bonusLines.Add(line);
            }
            line.isMarked = false;
            line.sceneObject.SetActive(true);
            if (bonusMaterials.Length > 0) line.material = bonusMaterials[i % bonusMaterials.Length];
            line.width = level.cols;
            line.num = Config.coinGainPerPiece * (i + 1);
            line.sceneObject.SetParent(bonusLineContainer, false);
            line.transform.localPosition = new Vector3(0f, i, 0f);
        }
        bonusLineContainer.localPosition = new Vector3(0f, level.rows * 0.5f + 0.5f, 1f);
    }

    /// <summary>Marks the bar a long-level snake reached; an index outside the lines does nothing.</summary>
    public void MarkBonusLine(int index)
    {
        if (index >= 0 && index < bonusLines.Count) bonusLines[index].isMarked = true;
    }
}
