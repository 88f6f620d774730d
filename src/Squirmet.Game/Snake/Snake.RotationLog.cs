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

    /// <summary>
    /// Restores the path and the segments' headings from the stored zone level log. False, with
    /// nothing changed, when there is no log or it cannot be used (it does not parse, its arrays are
    /// empty, hold nulls or short entries, differ in length, are shorter than the snake, or its last
    /// entry is not a cell of this board); an unusable log is logged and left in the store as it is.
    /// </summary>
    public bool ReadZoneLevelLog()
    {
        var log = Config.zoneLevelLog;
        if (log == null) return false;
        string? fault = ReadStoredPath(log, out var positions, out var keys, out var rotations);
        if (fault != null)
        {
            Platform.Diagnostics.Log.Line($"{Config.ZoneLevelLogKey} : stored log cannot be used ({fault}); it is kept as it is and the zone starts from its entrance");
            return false;
        }

        pathPositions.Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            pathPositions.Add(new Vector3(p[0], p[1], p[2]));
        }
        pathPieces.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            var key = new GridPieceKey(keys[i][0], keys[i][1]);
            pathPieces.Add(engine.DoesPieceExistWithKey(key) ? engine.GetPieceWithKey(key) : null);
        }
        for (int i = 0; i < snakePieces.Count; i++)
            snakePieces[i].body.localEulerAngles = new Vector3(0f, 0f, rotations[i]);
        return true;
    }

    // Parses and checks the three members; returns what is wrong, or null when the log fits this snake and board.
    private string? ReadStoredPath(Dictionary<string, string> log, out float[][] positions, out int[][] keys, out float[] rotations)
    {
        positions = Array.Empty<float[]>();
        keys = Array.Empty<int[]>();
        rotations = Array.Empty<float>();
        if (!log.TryGetValue(PathPositionsMember, out var positionsText)
            || !log.TryGetValue(PathKeysMember, out var keysText)
            || !log.TryGetValue(SnakePieceRotationsMember, out var rotationsText))
            return "a member is missing";
        try
        {
            positions = JsonSerializer.Deserialize<float[][]>(positionsText ?? "null") ?? Array.Empty<float[]>();
            keys = JsonSerializer.Deserialize<int[][]>(keysText ?? "null") ?? Array.Empty<int[]>();
            rotations = JsonSerializer.Deserialize<float[]>(rotationsText ?? "null") ?? Array.Empty<float>();
        }
        catch (JsonException)
        {
            return "a member does not parse";
        }
        if (positions.Length == 0 || keys.Length == 0) return "the path is empty";
        if (positions.Length != keys.Length) return "the path's positions and cells differ in length";
        if (positions.Length < snakePieces.Count + 1) return "the path is shorter than the snake";
        if (rotations.Length < snakePieces.Count) return "fewer headings than segments";
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (p == null || p.Length != 3 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2]))
                return "a position is not three numbers";
            if (keys[i] == null || keys[i].Length != 2) return "a cell is not two whole numbers";
        }
        for (int i = 0; i < snakePieces.Count; i++)
            if (!float.IsFinite(rotations[i])) return "a heading is not a number";
        var last = keys[^1];
        if (!engine.DoesPieceExistWithKey(new GridPieceKey(last[0], last[1]))) return "the head's cell is not on this board";
        return null;
    }
}
