namespace Squirmet.Game;

// Reading the pointer: swipes, snake tappers, pull pins and the drawing pad.
public partial class Engine
{
    protected override void Update() { /* TODO: input handler */ }
    public void SnakeDidCompleteMove() { /* TODO */ }
    public void DrewMove() { /* TODO */ }
}
