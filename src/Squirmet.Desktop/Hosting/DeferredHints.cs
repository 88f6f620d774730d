using Squirmet.Game;
using Squirmet.Game.Data;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// A hint provider made when the first hint is asked for: the level solver's library is loaded then,
/// not at start-up, when no hint is wanted yet.
/// </summary>
internal sealed class DeferredHints(Func<IHintProvider> make) : IHintProvider
{
    private readonly Lazy<IHintProvider> _provider = new(make);

    public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => _provider.Value.FindHint(board, cancel);
}
