namespace Squirmet.Game.Data;

/// <summary>A move or facing direction, clockwise from the top. Opposites differ by 2; even values are vertical.</summary>
public enum Direction
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

/// <summary>The kind of a board cell, as written in the level file.</summary>
public enum GridPieceType
{
    /// <summary>A solid board tile; never entered, not part of the fill goal.</summary>
    Default = 0,
    Blank = 1,
    Junction = 2,
    Bridge = 3,
    SnakePiece = 4,
    Arrow = 5,
    LongCat = 6,
    Door = 7,
    PinBall = 8,
    PullPin = 9,
    PushHole = 10,
    PushCube = 11,
    FinishLine = 12,
    Entry = 13,
}

/// <summary>
/// Orientation of a cell's marker. The four single sides are the matching <see cref="Direction"/> plus 1;
/// the others name the sides they open to.
/// </summary>
public enum GridPieceDirection
{
    None = 0,
    Top = 1,
    Right = 2,
    Bottom = 3,
    Left = 4,
    TopRight = 5,
    BottomRight = 6,
    BottomLeft = 7,
    TopLeft = 8,
    Vertical = 9,
    Horizontal = 10,
    HorizontalTop = 11,
    HorizontalBottom = 12,
    VerticalRight = 13,
    VerticalLeft = 14,
    All = 15,
}

/// <summary>Whether a cell currently lets a snake through.</summary>
public enum GridPieceState
{
    Passable = 0,
    Blocked = 1,
}

/// <summary>The two departments of the shop; also the index of their receipts.</summary>
public enum ShopType
{
    Skin = 0,
    Background = 1,
}
