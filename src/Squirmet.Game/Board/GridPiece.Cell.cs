using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// Properties, placement and housekeeping of a cell.
public partial class GridPiece
{
    public GridPieceData data
    {
        get => _data;
        set
        {
            _data = value;
            type = value.type;
            key = new GridPieceKey(value.x, value.y);
            bodyRenderer ??= body?.GetComponentInChildren<MeshRenderer>(true);
            int materialIndex = (int)value.type;
            if (bodyRenderer != null && materialIndex >= 0 && materialIndex < bodyMaterials.Length)
                bodyRenderer.sharedMaterial = bodyMaterials[materialIndex];
        }
    }

    public bool isAllocated
    {
        get => _isAllocated;
        set
        {
            _isAllocated = value;
            if (type == GridPieceType.Door && value && door != null && door.activeSelf) HideDoor();
            if (Config.isFreeRide || Config.isLongLevel) engine.AllocateGridPiece(this);
        }
    }

    public bool isFinishLine
    {
        get => _isFinishLine;
        set
        {
            _isFinishLine = value;
            if (!Config.isFreeRide) return;
            finishLineBody?.SetActive(value);
            if (bottomRenderer != null)
            {
                bottomRenderer.color = bottomColors[value ? 1 : 0];
                ShowCheckerSquare(true);
            }
        }
    }

    /// <summary>The cell's type and key, for logs and test messages.</summary>
    public override string ToString() => type + " " + key;

    public bool pieceCollected => snakePiece == null || !snakePiece.activeSelf;

    public void AddAllowedDirection(Direction d) { if (!allowedDirections.Contains(d)) allowedDirections.Add(d); }
    public void RemoveAllowedDirection(Direction d) => allowedDirections.Remove(d);
    public void ClearAllowedDirections() => allowedDirections.Clear();
    public void AddTargetPiece(GridPiece p) { if (!targetPieces.Contains(p)) targetPieces.Add(p); }
    public void ClearTargetPieces() => targetPieces.Clear();
    public void AddPathForDirection(Direction d, List<GridPiece> path) => pathsForDirections[d] = path;
    public List<GridPiece> GetPathForDirection(Direction d) =>
        pathsForDirections.TryGetValue(d, out var path) ? path : Config.blankGridPieceList;

    /// <summary>Moves the cell to its board position and shows the visuals of its type.</summary>
    public void Locate()
    {
        int x = _data.x, y = _data.y;
        var position = transform.localPosition;
        transform.localPosition = new Vector3(x + (x > 0 ? -0.5f : 0.5f), y + (y > 0 ? -0.5f : 0.5f), position.Z);

        switch (type)
        {
            case GridPieceType.Blank:
                if (engine.pushHolePieceKeys.Contains(key)) OpenHole();
                break;
            case GridPieceType.Junction:
                junction = SceneObject.Instantiate(junctionTemplate, null);
                junction.typeDirection = _data.dir;
                AttachMarker(junction.sceneObject);
                break;
            case GridPieceType.Bridge:
                bridge = SceneObject.Instantiate(bridgeTemplate, transform);
                bridge.localPosition = Vector3.Zero;
                bridge.localEulerAngles = new Vector3(0f, 0f, _data.dir == GridPieceDirection.Horizontal ? 0f : 90f);
                break;
            case GridPieceType.SnakePiece:
                snakePiece.SetActive(true);
                if (Config.hasGemSystem) UpdateSkin();
                else if (Config.isLongLevel) snakePiece.localScale = new Vector3(0.6f, 0.6f, 0.6f);
                break;
            case GridPieceType.Arrow:
                arrow = SceneObject.Instantiate(arrowTemplate, null);
                arrow.typeDirection = _data.dir;
                AttachMarker(arrow.sceneObject);
                break;
            case GridPieceType.Door:
                LocateDoor();
                break;
            case GridPieceType.PinBall:
                RotateObject(pinBall);
                pinBall.SetActive(true);
                break;
            case GridPieceType.PullPin:
                state = GridPieceState.Blocked;
                RotateObject(pullPin);
                pullPin.SetActive(true);
                break;
            case GridPieceType.PushHole:
                LocatePushHole();
                break;
            case GridPieceType.PushCube:
                state = GridPieceState.Blocked;
                break;
        }

        body.SetActive(type is GridPieceType.Default or GridPieceType.PushHole or GridPieceType.PushCube);

        bool checkerType = type is GridPieceType.Blank or GridPieceType.Junction or GridPieceType.Door or GridPieceType.Entry;
        ShowCheckerSquare(checkerType && HasCheckerSquare(x, y));
    }

    /// <summary>
    /// Shows the checker square (opaque, as large as the tile and just above it) instead of the light
    /// tile, or the tile alone: a tile wholly covered would cost a software renderer its pixels for nothing.
    /// </summary>
    private void ShowCheckerSquare(bool shown)
    {
        bottomRenderer.sceneObject.SetActive(shown);
        tileRenderer.sceneObject.SetActive(!shown);
    }

    /// <summary>
    /// Every second cell of the board carries a checker square: counted without the gap at 0, the cell
    /// (1, 1) has none and its four neighbours have one.
    /// </summary>
    public static bool HasCheckerSquare(int x, int y)
    {
        int ix = x > 0 ? x - 1 : x;
        int iy = y > 0 ? y - 1 : y;
        return ((ix + iy) & 1) != 0;
    }

    // A marker is made at the origin with no rotation, then hung under the cell at its centre.
    private void AttachMarker(SceneObject marker)
    {
        marker.SetParent(transform, false);
        marker.localPosition = Vector3.Zero;
    }

    // A hole lies in this cell's floor; the cell stays closed until a push fills it.
    private void OpenHole()
    {
        hole.SetActive(true);
        state = GridPieceState.Blocked;
    }

    /// <summary>Turns a pin or deflector to face the cell's single direction.</summary>
    public void RotateObject(SceneObject obj)
    {
        float z = _data.dir switch
        {
            GridPieceDirection.Top => 0f,
            GridPieceDirection.Right => -90f,
            GridPieceDirection.Bottom => -180f,
            GridPieceDirection.Left => -270f,
            _ => 0f,
        };
        obj.localEulerAngles = new Vector3(0f, 0f, z);
    }

    /// <summary>Turns the cell into a solid block (where a pushed cube lands); its body is shown later.</summary>
    public void ConvertToDefault()
    {
        data = new GridPieceData(GridPieceType.Default, _data.dir, _data.x, _data.y);
        state = GridPieceState.Blocked;
    }

    public void HidePiece(bool withFx)
    {
        snakePiece.SetActive(false);
        if (withFx && fx.Length > 1) ShowFx(1);
    }

    /// <summary>The bridge this ramp leads onto: the first neighbour (Top, Right, Bottom, Left) that is a bridge.</summary>
    public GridPiece? GetBridgeForRamp()
    {
        if (!isBridgeRamp) return null;
        for (int d = 0; d < 4; d++)
        {
            var neighbourKey = Utilities.GetNeighbourKeyAtDirection(key, (Direction)d);
            if (!engine.DoesPieceExistWithKey(neighbourKey)) continue;
            var neighbour = engine.GetPieceWithKey(neighbourKey);
            if (neighbour.type == GridPieceType.Bridge) return neighbour;
        }
        return null;
    }

    public bool IsHole() => hole != null && hole.activeSelf;

    /// <summary>A collectable piece wears the main snake's head colour of the chosen skin.</summary>
    public void UpdateSkin()
    {
        if (type != GridPieceType.SnakePiece || engine.snakes.Count == 0) return;
        var materials = engine.snakes[0].skinHeadMaterials;
        int skin = Config.skinIndex;
        if (skin < 0 || skin >= materials.Length) return;
        var material = materials[skin];
        var pieceRenderer = snakePiece.GetComponentInChildren<MeshRenderer>(true);
        if (pieceRenderer != null) pieceRenderer.sharedMaterial = material;
        if (fx.Length > 1)
        {
            var burst = fx[1].GetComponentInChildren<ParticleBurst>(true);
            if (burst != null) burst.colors = [material.GetColor(Material.TopColorProperty)];
        }
    }

    /// <summary>Makes the cell ready for reuse from the pool of Default cells.</summary>
    public void Reset()
    {
        isFinishLine = false;
        isAllocated = false;
        state = GridPieceState.Passable;
        isBridgeRamp = false;
        isCorner = false;
        sceneObject.SetActive(false);
        door.SetActive(false);
        pinBall.SetActive(false);
        for (int i = 0; i < fx.Length; i++) fx[i].SetActive(false);
        if (pullPin.activeSelf)
        {
            pullPin.localPosition = Vector3.Zero;
            var collider = pullPin.GetComponent<BoxCollider>();
            if (collider != null) collider.enabled = true;
            pullPin.SetActive(false);
        }
        pathsForDirections.Clear();
        allowedDirections.Clear();
        targetPieces.Clear();
        if (junction != null) { SceneObject.Destroy(junction.sceneObject); junction = null; }
        if (arrow != null) { SceneObject.Destroy(arrow.sceneObject); arrow = null; }
        if (bridge != null) { SceneObject.Destroy(bridge); bridge = null; }
        holePiece = null;
        body.localPosition = Vector3.Zero;
        HidePiece(false);
    }

    // Effects play each time they are shown, so an effect still showing is shown afresh.
    private void ShowFx(int index)
    {
        var effect = fx[index];
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
