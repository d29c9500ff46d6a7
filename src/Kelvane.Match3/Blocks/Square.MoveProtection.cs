using HoneyDrops.Scripts.Core;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    private bool _protectedUntilTurnEnd;

    /// <summary>
    /// Protects the cell's layers for the rest of this move: hits still reach its piece and neighbours, but no
    /// layer goes until the move's turn ends (<see cref="OnNextMove"/>).
    /// </summary>
    public void SetDontDestroyOnMove()
    {
        dontDestroyOnThisMove = true;
        if (_protectedUntilTurnEnd) return;
        _protectedUntilTurnEnd = true;
        LevelManager.OnTurnEnd += OnNextMove;
    }

    /// <summary>The move has ended: the cell's layers can be hit again.</summary>
    public void OnNextMove()
    {
        dontDestroyOnThisMove = false;
        if (!_protectedUntilTurnEnd) return;
        _protectedUntilTurnEnd = false;
        LevelManager.OnTurnEnd -= OnNextMove;
    }
}
