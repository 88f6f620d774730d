using System.Numerics;
using System.Text.Json;
using Squirmet.Game.Data;

namespace Squirmet.Game;

// The rotation log (how each path step turns, tilts and raises a segment, recorded by the first
// segment across it and replayed by all others and by every walk back) and the stored zone level log.
public partial class Snake
{
    private const string PathPositionsMember = "pathPositions";
    private const string PathKeysMember = "pathKeys";
    private const string SnakePieceRotationsMember = "snakePieceRotations";

    // Logged steps come and go with undos; their arrays are reused instead of reallocated.
    private readonly Stack<Vector3[]> _rotationPool = new();
    private readonly Stack<float[]> _heightPool = new();
    private readonly List<int> _staleSteps = new();

    /// <summary>
    /// The key of the step (from, to) between two entries of the snake's path. A pair more than one
    /// entry apart is brought back onto the neighbouring pair that ends (or, walking back, starts) at
    /// the given index.
    /// </summary>
    public static int RotationLogKey(int from, int to)
    {
        if (Math.Abs(to - from) >= 2)
        {
            if (to < from) to = from + 1;
            if (to > from) from = to - 1;
        }
        return from * 10000 + to;
    }

    /// <summary>Records a step unless it is already logged; the log keeps its own copies.</summary>
    public void LogGridPiecePass(int from, int to, Vector3[] rotations, float[] heightValues)
    {
        int key = RotationLogKey(from, to);
        if (rotationLog.ContainsKey(key)) return;
        var r = _rotationPool.Count > 0 ? _rotationPool.Pop() : new Vector3[2];
        var h = _heightPool.Count > 0 ? _heightPool.Pop() : new float[2];
        r[0] = rotations[0];
        r[1] = rotations[1];
        h[0] = heightValues[0];
        h[1] = heightValues[1];
        rotationLog[key] = r;
        heightLog[key] = h;
    }

    public Vector3[] GetLoggedRotation(int from, int to)
    {
        var copy = new Vector3[2];
        if (rotationLog.TryGetValue(RotationLogKey(from, to), out var r)) { copy[0] = r[0]; copy[1] = r[1]; }
        return copy;
    }

    public float[] GetLoggedHeight(int from, int to)
    {
        var copy = new float[2];
        if (heightLog.TryGetValue(RotationLogKey(from, to), out var h)) { copy[0] = h[0]; copy[1] = h[1]; }
        return copy;
    }

    public bool IsRotationLogged(int from, int to) => rotationLog.ContainsKey(RotationLogKey(from, to));

    /// <summary>Copies a logged step into a segment's own arrays without allocating; false when it is not logged.</summary>
    internal bool TryCopyLoggedStep(int from, int to, Vector3[] rotations, float[] heights, bool reversed)
    {
        int key = RotationLogKey(from, to);
        if (!rotationLog.TryGetValue(key, out var r)) return false;
        heightLog.TryGetValue(key, out var h);
        int a = reversed ? 1 : 0, b = reversed ? 0 : 1;
        rotations[0] = r[a];
        rotations[1] = r[b];
        heights[0] = h != null ? h[a] : 0f;
        heights[1] = h != null ? h[b] : 0f;
        return true;
    }

    /// <summary>After an undo: forgets every step that starts at or beyond the head's new path index.</summary>
    private void TrimRotationLog(int headIndex)
    {
        _staleSteps.Clear();
        foreach (var key in rotationLog.Keys)
        {
            if (key / 10000 >= headIndex) _staleSteps.Add(key);
        }
        for (int i = 0; i < _staleSteps.Count; i++) ForgetStep(_staleSteps[i]);
    }

    private void ForgetStep(int key)
    {
        if (rotationLog.Remove(key, out var r)) _rotationPool.Push(r);
        if (heightLog.Remove(key, out var h)) _heightPool.Push(h);
    }

    private void ClearRotationLog()
    {
        foreach (var r in rotationLog.Values) _rotationPool.Push(r);
        foreach (var h in heightLog.Values) _heightPool.Push(h);
        rotationLog.Clear();
        heightLog.Clear();
    }

    /// <summary>
    /// Stores the snake's whole path and its segments' headings when a zone level of the free-ride
    /// variant is completed, so that the next zone level can revive it where it stopped.
    /// </summary>
    public void CreateZoneLevelLog()
    {
        var positions = new List<float[]>(pathPositions.Count);
        for (int i = 0; i < pathPositions.Count; i++)
        {
            var p = pathPositions[i];
            positions.Add(new[] { p.X, p.Y, p.Z });
        }
        var keys = new List<int[]>(pathPieces.Count);
        for (int i = 0; i < pathPieces.Count; i++)
        {
            var cell = pathPieces[i];
            keys.Add(cell != null ? new[] { cell.key.x, cell.key.y } : new[] { 0, 0 });
        }
        var rotations = new List<int>(snakePieces.Count);
        for (int i = 0; i < snakePieces.Count; i++)
        {
            float z = SnakePiece.Wrap360(snakePieces[i].body.localEulerAngles.Z);
            rotations.Add((int)Math.Round(z, MidpointRounding.ToEven));
        }

        Config.zoneLevelLog = new Dictionary<string, string>
        {
            [PathPositionsMember] = JsonSerializer.Serialize(positions),
            [PathKeysMember] = JsonSerializer.Serialize(keys),
            [SnakePieceRotationsMember] = JsonSerializer.Serialize(rotations),
        };
    }

    /// <summary>Restores the path and the segments' headings from the stored zone level log; nothing without one.</summary>
    public void ReadZoneLevelLog()
    {
        var log = Config.zoneLevelLog;
        if (log == null) return;
        if (!log.TryGetValue(PathPositionsMember, out var positionsText)
            || !log.TryGetValue(PathKeysMember, out var keysText)
            || !log.TryGetValue(SnakePieceRotationsMember, out var rotationsText))
            return;

        float[][]? positions;
        int[][]? keys;
        float[]? rotations;
        try
        {
            positions = JsonSerializer.Deserialize<float[][]>(positionsText);
            keys = JsonSerializer.Deserialize<int[][]>(keysText);
            rotations = JsonSerializer.Deserialize<float[]>(rotationsText);
        }
        catch (JsonException)
        {
            Platform.Diagnostics.Log.Line("ZoneLevelLog : stored log does not parse; the snake starts afresh");
            return;
        }
        if (positions == null || keys == null || rotations == null) return;

        pathPositions.Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            pathPositions.Add(p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero);
        }
        pathPieces.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            var key = k.Length >= 2 ? new GridPieceKey(k[0], k[1]) : new GridPieceKey(0, 0);
            pathPieces.Add(engine.DoesPieceExistWithKey(key) ? engine.GetPieceWithKey(key) : null);
        }
        for (int i = 0; i < snakePieces.Count && i < rotations.Length; i++)
            snakePieces[i].body.localEulerAngles = new Vector3(0f, 0f, rotations[i]);
    }
}
