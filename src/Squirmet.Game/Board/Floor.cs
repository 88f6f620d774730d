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
    /// <summary>Per side, the wall and its spikes above the side background, up past the board's top edge.</summary>
    public SpriteRenderer[] floorSideCaps = [];
    public SpriteRenderer[] floorSideSpikeCaps = [];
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
                CapSide(i, level, h);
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

    /// <summary>
    /// The side background ends a column count below the board's top edge; its cap carries the wall
    /// and its spikes on from there to beyond what the camera sees at the top of the board.
    /// </summary>
    private void CapSide(int i, LevelData level, int h)
    {
        if (i >= floorSideCaps.Length || i >= floorSideSpikeCaps.Length) return;
        float bottom = (level.rows - level.cols) * 0.5f;
        float height = level.cols + level.cameraSize + 1f;
        var cap = floorSideCaps[i];
        cap.transform.localPosition = cap.transform.localPosition with { Y = bottom + height * 0.5f };
        cap.size = new Vector2(cap.size.X, height);
        cap.color = floorSideColors[h];
        var spikes = floorSideSpikeCaps[i];
        spikes.transform.localPosition = spikes.transform.localPosition with { Y = bottom + height * 0.5f };
        spikes.size = new Vector2(spikes.size.X, height);
        spikes.color = floorColors[h];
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
