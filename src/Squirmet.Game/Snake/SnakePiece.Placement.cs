using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// Placement, skins, the pop-in after a collection and the wobble of one segment.
public partial class SnakePiece
{
    private Action? _didAppear;

    public int index
    {
        get => _index;
        set { _index = value; UpdateSkin(); }
    }

    /// <summary>Sets the index without re-skinning; the snake skins the segment once its owner is set.</summary>
    internal void SetIndexSilently(int value) => _index = value;

    /// <summary>On the board: the segment's path slice holds no position outside it.</summary>
    public bool isInside => pathPieces.Count > 0 && !pathPieces.Contains(null);

    public void Reset()
    {
        sceneObject.SetActive(false);
        pathPositions.Clear();
        pathPieces.Clear();
        currentPiece = null;
        rotationValues[0] = Vector3.Zero;
        rotationValues[1] = Vector3.Zero;
        heightValues[0] = -defaultHeight;
        heightValues[1] = -defaultHeight;
        if (body != null)
        {
            Tween.Stop(body);
            body.localEulerAngles = Vector3.Zero;
            var p = body.localPosition;
            body.localPosition = new Vector3(p.X, p.Y, -defaultHeight);
            body.localScale = new Vector3(bodyDefaultSize);
        }
        if (bodyRenderer != null) bodyRenderer.enabled = true;
        if (connector != null) connector.SetActive(true);
        CancelInvoke(nameof(PostCollectionAppear));
        CancelInvoke(nameof(Shake));
    }

    /// <summary>Places the segment in the curl outside the board, turned to its heading.</summary>
    public void LocateAtOutsidePos(Vector3 pos)
    {
        transform.position = pos;
        if (body == null) return;
        body.localEulerAngles = new Vector3(0f, 0f, -90f * (int)currentDirection);
        body.SetActive(!snake.isLongCat);
    }

    /// <summary>Segments alternate light and dark along the body; extra snakes have their own colours.</summary>
    public void UpdateSkin()
    {
        if (snake == null) return;
        int s = snake.engine != null ? snake.index : 0;
        Material? bodyMaterial;
        Material? connectorMaterial;
        if (s != 0)
        {
            bodyMaterial = Snake.ItemAt(materials, 2 * s + (_index % 2));
            connectorMaterial = Snake.ItemAt(connectorMaterials, s);
        }
        else
        {
            int skin = Config.skinIndex;
            bodyMaterial = _index % 2 == 1 ? Snake.ItemAt(skinDarkMaterials, skin) : Snake.ItemAt(skinLightMaterials, skin);
            connectorMaterial = Snake.ItemAt(skinConnectorMaterials, skin);
        }
        if (bodyRenderer != null && bodyMaterial != null) bodyRenderer.sharedMaterial = bodyMaterial;
        var connectorRenderer = connector?.GetComponent<MeshRenderer>();
        if (connectorRenderer != null && connectorMaterial != null) connectorRenderer.sharedMaterial = connectorMaterial;
    }

    /// <summary>A revealed segment starts invisible and pops in after <paramref name="delay"/> seconds.</summary>
    public void PostCollectionPrepare(float delay)
    {
        if (connector != null) connector.SetActive(false);
        if (body != null) body.localScale = Vector3.Zero;
        Invoke(nameof(PostCollectionAppear), delay);
    }

    public void PostCollectionAppear()
    {
        if (body != null)
        {
            _didAppear ??= DidAppear;
            Tween.Scale(body, new Vector3(bodyDefaultSize), 0.2f).Ease("easeOutElastic").OnComplete(_didAppear);
        }
        snake.Invoke(nameof(Snake.ShowFromCollectedQueue), 0.125f);
    }

    public void DidAppear()
    {
        if (connector != null) connector.SetActive(true);
        if (snake.tail != null) snake.tail.SetActive(true);
        Utilities.Impact(ImpactFeedback.Heavy);
    }

    /// <summary>One wobble; the snake schedules it per segment by name so that the wobble runs down the body.</summary>
    public void Shake()
    {
        if (shakeAnim == null) return;
        shakeAnim.Rewind();
        shakeAnim.Play();
    }
}
