using HoneyDrops.Scripts.Core;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    private bool _protectedUntilTurnEnd;

    /// <summary>
    /// Protects the piece for the rest of this move: destruction requests leave it (unless an explosion or a flying
    /// piece aims at it) until the move's turn ends (<see cref="OnNextMove"/>).
    /// </summary>
    public void SetDontDestroyOnMove()
    {
        dontDestroyOnThisMove = true;
        if (_protectedUntilTurnEnd) return;
        _protectedUntilTurnEnd = true;
        LevelManager.OnTurnEnd += OnNextMove;
    }

    /// <summary>The move has ended: the piece can be destroyed again.</summary>
    public void OnNextMove()
    {
        dontDestroyOnThisMove = false;
        if (!_protectedUntilTurnEnd) return;
        _protectedUntilTurnEnd = false;
        LevelManager.OnTurnEnd -= OnNextMove;
    }
}
