/*
 * Checks how a Sequence lays tweens, intervals and callbacks on one timeline and plays them as a
 * unit. Tests build a sequence from Move and from callbacks that call Note, run frames, then
 * compare the box with expected positions or read the journal, whose entries carry the frame
 * number. A default Move takes five frames, and something placed at time T on the timeline happens
 * in frame T / 0.02.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Tweens;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Tweens;

/// <summary>Frames of exactly 0.02 s.</summary>
public class SequenceTests : IDisposable
{
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    /// <summary>
    /// Initialisers run in textual order, so the engine above exists before this object, which
    /// takes no engine argument.
    /// </summary>
    private readonly Transform _box = new SceneObject("box").Transform;
    private readonly List<string> _journal = [];

    public void Dispose() => _test.Dispose();

    private PositionTween Move(Vector3 to, float seconds = 0.1f) => _box.LocalMoveTo(to, seconds).SetEase(Ease.Linear);

    private void Note(string what) => _journal.Add($"{what} f{_test.Engine.Time.FrameCount}");

    [Fact]
    public void Appended_tweens_follow_each_other_and_inserted_ones_run_alongside()
    {
        var sequence = Sequence.Create()
            .Append(Move(new Vector3(10, 0, 0)))
            .Append(Move(new Vector3(10, 10, 0)))
            .Insert(0f, _box.ScaleTo(3f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => Note("callback"))
            .OnComplete(() => Note("complete"));

        // At 0.06 s the first move is 60% done, so x = 6; the scale is 30% of the way from 1 to 3,
        // so 1.6.
        _test.RunFrames(3);
        Assert.Equal(new Vector3(6, 0, 0), _box.LocalPosition);
        Assert.Equal(1.6f, _box.LocalScale.X, 4);
        _test.RunFrames(4);
        // The second move read its start where the first one ended.
        Assert.Equal(new Vector3(10, 4, 0), _box.LocalPosition);
        _test.RunFrames(4);
        Assert.Equal(new Vector3(10, 10, 0), _box.LocalPosition);
        Assert.Equal(new Vector3(3f), _box.LocalScale);
        Assert.Equal(["callback f10", "complete f10"], _journal);
        Assert.False(sequence.IsActive);
        // The scale runs beside the moves and the callback takes no time, so the length is 0.1 +
        // 0.1.
        Assert.Equal(0.2f, sequence.Duration, 5);
    }

    [Fact]
    public void Intervals_and_inserted_callbacks_run_at_their_times()
    {
        Sequence.Create()
            .Append(Move(new Vector3(1, 0, 0), 0.04f).OnComplete(() => Note("moved")))
            .AppendInterval(0.04f)
            .AppendCallback(() => Note("after interval"))
            .InsertCallback(0.02f, () => Note("inserted"))
            .InsertCallback(0f, () => Note("at start"));
        // Timeline order decides, not the order of adding: the callback at 0 was added last but
        // runs first. The appended one sits at 0.04 + 0.04 = 0.08 s, which is frame 4.
        _test.RunFrames(5);
        Assert.Equal(["at start f1", "inserted f1", "moved f2", "after interval f4"], _journal);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var sequence = Sequence.Create()
            .Append(Move(new Vector3(10, 0, 0)))
            .Append(Move(new Vector3(10, 10, 0)))
            .SetLoops(2, LoopType.Yoyo);
        // A round is ten frames, so frame 13 is 0.06 s into the way back, at 0.14 s on the
        // timeline, where the second move is 40% done.
        _test.RunFrames(13);
        Assert.Equal(new Vector3(10, 4, 0), _box.LocalPosition);
        _test.RunFrames(7);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_sequence_ends_silently_with_its_target_and_refuses_changes_once_started()
    {
        var sequence = Sequence.Create().Append(Move(Vector3.One)).OnComplete(() => Note("complete"));
        // This frame starts the sequence, and from then on its timeline is fixed.
        _test.RunFrame();
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        // No target was set; the sequence took over that of the appended move, so destroying the
        // box ends it.
        Assert.Same(_box, sequence.Target);
        SceneObject.Destroy(_box.SceneObject);
        _test.RunFrames(10);
        Assert.False(sequence.IsActive || sequence.IsComplete);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_plays_the_rest_of_it_at_once()
    {
        var sequence = Sequence.Create()
            .Append(Move(new Vector3(10, 0, 0)).OnComplete(() => Note("first")))
            .Append(Move(new Vector3(10, 10, 0)).OnComplete(() => Note("second")))
            .AppendCallback(() => Note("callback"))
            .OnComplete(() => Note("complete"));
        _test.RunFrames(2);
        // The rest plays inside this call, in timeline order and without another frame, so the
        // entries still say f2.
        sequence.Kill(complete: true);
        Assert.Equal(new Vector3(10, 10, 0), _box.LocalPosition);
        Assert.Equal(["first f2", "second f2", "callback f2", "complete f2"], _journal);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Killing_the_target_kills_its_sequence_and_a_tween_joins_only_one_sequence()
    {
        var move = Move(Vector3.One);
        var sequence = Sequence.Create().Append(move);
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(move));
        // The sequence and the move inside it count as one, and both stop.
        Assert.Equal(1, _box.KillTweens());
        Assert.False(sequence.IsActive || move.IsActive);
    }
}
