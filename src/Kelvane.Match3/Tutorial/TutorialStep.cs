using System.Numerics;
using HoneyDrops.Scripts.Core;

namespace HoneyDrops.Scripts.Tutorial;

/// <summary>
/// One step of a built-in tutorial: the cells whose pieces are shown (in order), the cell of the piece to move,
/// the way to move it in screen terms (up = toward row 0; zero = tap the piece) and whether the hint text sits at
/// the top of the screen rather than the bottom.
/// </summary>
public sealed record TutorialStep(Vector2Int[] Cells, Vector2Int Tip, Vector3 Direction, bool TextAtTop);

/// <summary>
/// The five built-in tutorials. Each assumes the designer-made board of its tutorial level. A step is chosen by the
/// steps left, so a four-step tutorial runs its rows 4, 3, 2, 1; tutorial 1 shows the same step whatever is left.
/// </summary>
public static class TutorialSteps
{
    /// <summary>The number of built-in tutorials (a level names 1 to this; 0 is none).</summary>
    public const int Count = 5;

    private static readonly Vector3 s_left = new(-1, 0, 0), s_right = new(1, 0, 0), s_up = new(0, 1, 0), s_down = new(0, -1, 0);

    private static readonly Dictionary<(int Tutorial, int Step), TutorialStep> s_steps = new()
    {
        [(2, 1)] = Step(false, (1, 4), Vector3.Zero, (1, 4)),
        [(2, 2)] = Step(false, (0, 3), s_right, (1, 1), (1, 2), (0, 3), (1, 4), (1, 3)),
        [(2, 3)] = Step(false, (7, 1), s_right, (8, 1), (7, 1)),
        [(2, 4)] = Step(false, (7, 0), s_down, (5, 1), (6, 1), (7, 1), (8, 1), (7, 0)),
        [(3, 1)] = Step(false, (1, 2), Vector3.Zero, (1, 2)),
        [(3, 2)] = Step(false, (0, 2), s_right, (0, 2), (1, 2), (2, 2), (3, 2), (1, 0), (1, 1)),
        [(3, 3)] = Step(false, (8, 2), s_right, (9, 2), (8, 2)),
        [(3, 4)] = Step(false, (9, 1), s_left, (6, 1), (7, 1), (8, 1), (9, 1), (8, 0), (8, 2)),
        [(4, 1)] = Step(true, (0, 6), Vector3.Zero, (0, 6)),
        [(4, 2)] = Step(true, (0, 4), s_down, (0, 4), (0, 5), (0, 6), (1, 5), (1, 6)),
        [(4, 3)] = Step(true, (8, 6), s_left, (8, 6), (7, 6)),
        [(4, 4)] = Step(true, (8, 4), s_down, (7, 5), (8, 5), (7, 6), (8, 6), (8, 4)),
        [(5, 1)] = Step(true, (5, 5), s_down, (5, 5), (5, 6)),
        [(5, 2)] = Step(true, (5, 6), s_up, (3, 5), (4, 5), (5, 5), (6, 5), (7, 5), (5, 6)),
    };

    private static readonly TutorialStep s_first = Step(false, (2, 2), s_left, (1, 2), (2, 2), (1, 3), (1, 4));

    /// <summary>Steps of tutorial <paramref name="tutorial"/>: 1 for the first, 4 for the second to fourth, 2 for the fifth; 0 for none.</summary>
    public static int StepsOf(int tutorial) => tutorial switch
    {
        1 => 1,
        2 or 3 or 4 => 4,
        5 => 2,
        _ => 0,
    };

    /// <summary>The step of <paramref name="tutorial"/> with <paramref name="stepsLeft"/> steps left, or null when it has none.</summary>
    public static TutorialStep? Find(int tutorial, int stepsLeft) =>
        tutorial == 1 ? s_first : s_steps.GetValueOrDefault((tutorial, stepsLeft));

    private static TutorialStep Step(bool top, (int Col, int Row) tip, Vector3 direction, params (int Col, int Row)[] cells) =>
        new([.. cells.Select(c => new Vector2Int(c.Col, c.Row))], new Vector2Int(tip.Col, tip.Row), direction, top);
}
