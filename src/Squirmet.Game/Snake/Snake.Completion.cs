namespace Squirmet.Game;

// What happens when a move has ended.
public partial class Snake
{
    public void DidCompleteMove() { /* TODO */ }
}
