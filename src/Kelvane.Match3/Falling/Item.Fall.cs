using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    private const float ArrivedDistance = 0.2f;
    private const float SegmentDone = 0.9f;
    private const float TeleportFarDistance = 2f;
    private const float DropSoundDistance = 0.5f;

    private static readonly WaitForEndOfFrame s_endOfFrame = new();
    private static readonly WaitForSeconds s_settle = new(0.2f);
    private static readonly WaitForSeconds s_waitAfterFall = new(FallingCurves.WaitAfterFall);

    private int _fallRoutines;

    /// <summary>The fall routines of this piece still running (the tail of a fall may overlap the next fall).</summary>
    private readonly List<Routine> _falls = new(2);

    /// <summary>A fall routine of this piece runs: it falls, or it has arrived and not yet made its settle check.</summary>
    public bool FallRoutineRunning => _fallRoutines > 0;

    /// <summary>
    /// Called each frame by a resting piece: moves it down its flow when the cells below are empty, else tries a
    /// diagonal slide into an empty cell nothing can reach from above.
    /// </summary>
    public void CheckSquareBelow()
    {
        if (!falling) square?.CheckFallOut();
        if (!needFall && !falling) CheckNearEmptySquares();
    }

    /// <summary>The cells from where the piece comes from (its previous cell, else its flow's enter cell) to <paramref name="targetSquare"/>.</summary>
    public List<Waypoint> GenerateWaypoints(Square targetSquare)
    {
        var waypoints = new List<Waypoint>();
        AddWaypoints(targetSquare, waypoints);
        return waypoints;
    }

    /// <summary><see cref="GenerateWaypoints"/> into the empty <paramref name="path"/>.</summary>
    private void AddWaypoints(Square targetSquare, List<Waypoint> path)
    {
        var cells = FallPaths.Cells();
        FieldBoard.AddWaypoints(previousSquare, targetSquare, cells, path);
        if (path.Count == 0 && !targetSquare.isEnterPoint)
        {
            cells.Clear();
            FieldBoard.AddWaypoints(targetSquare.enterSquare, targetSquare, cells, path);
        }
        cells.Clear();
        if (path.Count > 0) return;
        var point = targetSquare.GetPosition();
        path.Add(new Waypoint(point, null));
        path.Add(new Waypoint(point, null));
    }

    /// <summary>
    /// Starts the fall routine when the piece has claimed a lower cell and no fall runs. A piece that claimed a cell
    /// while it was still arriving somewhere (a new piece whose own entry fall carried it on) starts this fall
    /// when it arrives, so no claim is left without a fall. The fall runs on its own copy of the waypoints.
    /// </summary>
    public void StartFallingTo(List<Waypoint> waypoints)
    {
        if (!CanStartFall()) return;
        var path = FallPaths.Rent();
        path.AddRange(waypoints);
        BeginFall(path, 1);
    }

    /// <summary><see cref="StartFallingTo(List{Waypoint})"/> along <see cref="GenerateWaypoints"/> to <paramref name="target"/>.</summary>
    internal void StartFallingTo(Square target)
    {
        if (!CanStartFall()) return;
        var path = FallPaths.Rent();
        AddWaypoints(target, path);
        BeginFall(path, 1);
    }

    public void StartFalling()
    {
        if (square is not null) StartFallingTo(square);
    }

    private bool CanStartFall() => !falling && needFall && fallingID == 0 && SceneObject.ActiveInHierarchy;

    /// <summary>Starts the fall routine on a path from <see cref="FallPaths"/>, which the routine gives back.</summary>
    private void BeginFall(List<Waypoint> path, int sideFall)
    {
        falling = true;
        _falls.RemoveAll(static fall => fall.IsFinished);
        _falls.Add(StartRoutine(FallingCor(path, true, null, sideFall)));
    }

    /// <summary>Stops the piece's falls where it is, leaving its cells' claims to whoever took them.</summary>
    internal void StopFalling()
    {
        foreach (var fall in _falls) fall.Stop();
        _falls.Clear();
        falling = false;
        needFall = false;
        fallingID = 0;
    }

    /// <summary>Falls on in a straight line from where the piece is to its cell: it took the place of a falling piece.</summary>
    internal void FallOnToCell()
    {
        needFall = true;
        if (square is not { } cell || !CanStartFall()) return;
        var path = FallPaths.Rent();
        path.Add(Waypoint.At(cell));
        BeginFall(path, 1);
    }

    /// <summary>Moves the piece's claim to <paramref name="newSquare"/> and starts falling there.</summary>
    public void ReplaceCurrentSquareToFalling(Square newSquare)
    {
        if (square is { } old && old.Item == this) old.Item = null;
        previousSquare = square;
        newSquare.Item = this;
        needFall = true;
        StartFalling();
    }

    /// <summary>A two-point fall from where the piece is to its (new) cell, twice as fast.</summary>
    public void StartFallingSides()
    {
        if (falling || !needFall || fallingID != 0 || destroying || square is null || !SceneObject.ActiveInHierarchy) return;
        if (MatchLog.FallingShowLog) MatchLog.Falling(Name + " start side fall, target - " + square);
        var cellPosition = square.GetPosition();
        var path = FallPaths.Rent();
        path.Add(new Waypoint(Transform.Position with { Z = cellPosition.Z }, null));
        path.Add(new Waypoint(cellPosition, null));
        BeginFall(path, FallingCurves.SideFallFactor);
    }

    /// <summary>Ends the falling state; a piece whose cell was taken meanwhile goes back to the pool.</summary>
    public void StopFallFinished()
    {
        falling = false;
        if (MatchLog.FallingShowLog) MatchLog.Falling(Name + " stop fall " + square + " pos " + Transform.Position);
        if (square is null || square.Item != this) DestroyBehaviour();
    }

    /// <summary>Slides diagonally into a cell below that nothing in its own flow can fill.</summary>
    public void CheckNearEmptySquares()
    {
        if (square is not { } cell || cell.field is not { } board) return;
        var (firstCell, secondCell) = SideCells(cell, board);
        // A held cell can never take the slide; testing that first skips the rest on a full board, every frame
        // for every resting piece.
        if (firstCell is not { Item: null } && secondCell is not { Item: null }) return;
        if (!cell.CanGoOut() || Level?.StopFall.Count > 0) return;
        if (firstCell is { Item: null } && !firstCell.IsItemAbove() && firstCell.GetBarrierBefore() && CheckNearSquare(firstCell)) return;
        if (secondCell is { Item: null } && !secondCell.IsItemAbove() && secondCell.GetBarrierBefore()) CheckNearSquare(secondCell);
    }

    private Square? _sideOf;
    private Vector2 _sideDirection = new(float.NaN);
    private (Square? First, Square? Second) _sideCells;

    /// <summary>
    /// The two diagonal cells a piece in <paramref name="cell"/> may slide to along the cell's flow (the second a
    /// quarter turn from the first), kept while the piece stays in that cell and the flow keeps its direction: a
    /// board's cells never change places.
    /// </summary>
    private (Square? First, Square? Second) SideCells(Square cell, FieldBoard board)
    {
        if (cell != _sideOf || cell.direction != _sideDirection)
        {
            var first = Rotate(Vector2.One, FallAngle(cell.direction));
            var second = Rotate(first, 90);
            _sideCells = (board.GetSquare(cell.col + (int)first.X, cell.row + (int)first.Y),
                board.GetSquare(cell.col + (int)second.X, cell.row + (int)second.Y));
            _sideOf = cell;
            _sideDirection = cell.direction;
        }
        return _sideCells;
    }

    /// <summary>
    /// Moves the claim to an empty cell nothing above can reach and starts the side fall; true when it did. A piece
    /// being destroyed never slides: its side fall could not start, and its claim would wait for it forever.
    /// </summary>
    private bool CheckNearSquare(Square target)
    {
        if (target.IsNone() || !target.CanGoInto() || target.Item is not null || falling || target.GetItemAbove() is not null)
            return false;
        if (destroying) return false;
        if (square is { } old && old.Item == this) old.Item = null;
        previousSquare = square;
        target.Item = this;
        needFall = true;
        StartFallingSides();
        return true;
    }

    /// <summary>Degrees from the downward flow to <paramref name="direction"/>: 0, 90, 180 and 270 for down, left, up and right.</summary>
    private static float FallAngle(Vector2 direction)
    {
        var down = new Vector2(0, -1);
        var cos = Math.Clamp(Vector2.Dot(down, Vector2.Normalize(direction)), -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        var crossZ = 1f * direction.Y - 1f * direction.X;
        if (crossZ < 0) angle = (360 - angle) % 360;
        return MathF.Round(angle);
    }

    /// <summary>Turns a board offset by a multiple of 90 degrees (rows grow downward, so the turn is mirrored).</summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var quarterTurns = ((int)MathF.Round(degrees / 90f) % 4 + 4) % 4;
        for (var i = 0; i < quarterTurns; i++) v = new Vector2(-v.Y, v.X);
        return v;
    }

    /// <summary>
    /// The fall along <paramref name="waypoints"/> (a list from <see cref="FallPaths"/>, which may grow while the
    /// piece falls and goes back to it when the routine ends or is stopped).
    /// </summary>
    private IEnumerator FallingCor(List<Waypoint> waypoints, bool animate, Action? callback, int sideFall)
    {
        if (fallingID > 0)
        {
            FallPaths.Return(waypoints);
            yield break;
        }
        _fallRoutines++;
        try
        {
            fallingID = 1;
            var level = Level;
            level?.FindMatches();
            needFall = false;
            falling = true;
            var destPos = InFrontOf(waypoints[^1].destPosition);
            var distance = 0f;
            while (level?.StopFall.Count > 0) yield return null;
            var now = Engine.Time.Time;
            var startTimeGlobal = now;
            var curve = level?.fallingCurve is { } c && !FallingCurves.IsFlatZero(c) ? c : FallingCurves.Shared;
            var cellSize = field?.squareHeight ?? 1.2f;
            for (var i = 0; i < waypoints.Count; i++)
            {
                var waypoint = waypoints[i];
                destPos = InFrontOf(waypoint.destPosition);
                var startPos = Transform.Position;
                distance = PlaneDistance(startPos, destPos);
                if (distance < ArrivedDistance) continue;
                var startTime = Engine.Time.Time;
                var fracJourney = 0f;
                if (waypoint.square is { } wsq && (wsq.teleportDestination is not null || wsq.teleportOrigin is not null))
                    wsq.TeleportationEffect(this);
                while (fracJourney < SegmentDone)
                {
                    if (level?.StopFall.Count > 0)
                    {
                        var pauseTime = Engine.Time.Time;
                        while (level.StopFall.Count > 0) yield return null;
                        var pause = Engine.Time.Time - pauseTime;
                        startTime += pause;
                        startTimeGlobal += pause;
                    }
                    now = Engine.Time.Time;
                    var speed = curve.Evaluate(now - startTimeGlobal) * sideFall * cellSize;
                    if (ShouldHold(destPos))
                    {
                        startPos = Transform.Position;
                        startTime = startTimeGlobal = now;
                    }
                    else
                    {
                        fracJourney = speed * (now - startTime) / distance;
                        Transform.Position = Vector3.Lerp(startPos, destPos, Math.Min(fracJourney, 1f));
                    }
                    if (MatchLog.FallingShowLogOf(level))
                        MatchLog.Falling(Name + " " + Transform.Position + " frac " + fracJourney + " dist " + distance + " time " + now +
                                         " speed " + speed + " start " + startPos + " dest " + destPos + " to " + square);
                    if (fracJourney < 1) yield return s_endOfFrame;
                    if (waypoint.instant && square is { } target && PlaneDistance(Transform.Position, target.GetPosition()) > TeleportFarDistance)
                    {
                        JumpThroughTeleport(target, destPos, cellSize);
                        yield break;
                    }
                    if (fracJourney >= 0.5f) ExtendToNextEmptyCell(waypoints);
                }
            }
            JustCreatedItem = false;
            if (previousSquare is { } prev && prev.Item == this) prev.Item = null;
            destPos = InFrontOf(waypoints[^1].destPosition);
            anim?.SetTrigger("stop");
            if (distance > DropSoundDistance && animate) MatchSounds.PlayRandom(MatchSounds.drop);
            fallingID = 0;
            StopFallFinished();
            while (falling) yield return null;
            yield return level is null || level.waitAfterFall == FallingCurves.WaitAfterFall ? s_waitAfterFall : new WaitForSeconds(level.waitAfterFall);
            CheckSquareBelow();
            callback?.Invoke();
            if (!falling) Transform.Position = destPos;
            if (needFall && !falling) StartFalling();
            if (needFall || falling) yield break;
            ResetAnimTransform();
            yield return s_settle;
            if (falling || needFall || destroying) yield break;
            SettleCheck();
        }
        finally
        {
            _fallRoutines--;
            FallPaths.Return(waypoints);
        }
    }

    /// <summary>After a teleport exit reached from afar: reappear one cell before the exit, masked, and fall into it.</summary>
    private void JumpThroughTeleport(Square target, Vector3 destPos, float cellSize)
    {
        var back = new Vector3(-target.direction.X, -target.direction.Y, 0) * cellSize;
        Transform.Position = destPos + back;
        JustCreatedItem = true;
        falling = false;
        needFall = true;
        fallingID = 0;
        if (!CanStartFall()) return;
        var path = FallPaths.Rent();
        path.Add(Waypoint.At(target));
        BeginFall(path, 1);
    }

    /// <summary>Past half a segment, a piece whose next cell is empty and free claims it and keeps going.</summary>
    private void ExtendToNextEmptyCell(List<Waypoint> waypoints)
    {
        if (square is not { } cell || cell.nextSquare is not { } next || next.Item is not null || !next.IsFree()) return;
        JustCreatedItem = false;
        if (MatchLog.FallingShowLog) MatchLog.Falling(Name + " change square from " + cell + " to " + next);
        cell.Item = null;
        next.Item = this;
        var jump = cell.teleportDestination == next;
        waypoints.Add(Waypoint.At(next, jump));
    }

    /// <summary>
    /// Keeps the spacing in a column: the piece holds while a falling piece just ahead of it (its near edge within
    /// 0.3 units of this piece's centre) has its cell farther along the same flow. The pieces ahead are found along
    /// the flow's next cells rather than by a physics cast, so the test allocates nothing; only a piece ahead
    /// counts, so two pieces never hold for each other.
    /// </summary>
    private bool ShouldHold(Vector3 destPos)
    {
        if (square is not { } cell) return false;
        var position = Transform.Position;
        var toDest = Direction(position, destPos);
        var toCell = Direction(position, cell.GetPosition());
        if (toDest == Vector2.Zero || !Near(toDest, toCell) || !Near(toDest, Vector2.Normalize(cell.direction))) return false;
        var own = PlaneDistance(position, cell.GetPosition());
        var next = cell.nextSquare;
        for (var step = 0; step < SpacingLookAhead && next is not null && next != cell; step++, next = next.nextSquare)
        {
            if (next.Item is not { falling: true } other || other == this || !Near(next.direction, cell.direction)) continue;
            var ahead = Vector2.Dot(PlaneOffset(position, other.Transform.Position), toDest);
            if (ahead > 0 && ahead <= SpacingReach && PlaneDistance(position, next.GetPosition()) > own) return true;
        }
        return false;
    }

    /// <summary>How far ahead of a piece's centre the piece in front still counts: 0.3 plus half a piece.</summary>
    private const float SpacingReach = 0.85f;

    /// <summary>Cells along the flow searched for the piece in front.</summary>
    private const int SpacingLookAhead = 3;

    private static Vector2 PlaneOffset(Vector3 from, Vector3 to) => new(to.X - from.X, to.Y - from.Y);

    /// <summary>
    /// After a fall has settled: unless a falling piece of the same colour is next to it, the piece looks for matches
    /// through its cell, takes the bonus of a match it is part of, and the matches are destroyed.
    /// </summary>
    private void SettleCheck()
    {
        if (square is not { } cell) return;
        if (!HasFallingNeighbourOfColour(cell)) DestroyMatchesAround();
        if (cell.CanGoInto() && cell.CanGoOut() && currentType == ItemsTypes.NONE) Combinable = CombinableWithBonus = true;
        OnStopFall();
    }

    /// <summary>A piece of this colour still falls next to the cell: its own settle will find the match.</summary>
    private bool HasFallingNeighbourOfColour(Square cell) =>
        FallsWithColour(cell.GetNeighborBottom()) || FallsWithColour(cell.GetNeighborTop()) ||
        FallsWithColour(cell.GetNeighborLeft()) || FallsWithColour(cell.GetNeighborRight());

    private bool FallsWithColour(Square? near) => near?.Item is { falling: true } other && other.color == color;

    private void DestroyMatchesAround()
    {
        var combines = GetMatchesAround();
        if (MatchLog.FallingShowLog) MatchLog.Falling(instanceID + " count " + combines.Count);
        if (combines.Count == 0) return;
        foreach (var combine in combines)
            if (combine.items.Contains(this)) NextType = combine.nextType;
        var squares = new List<Square>();
        foreach (var combine in combines)
        foreach (var item in combine.items)
        {
            if (item.square is { } s) squares.Add(s);
            item.DestroyItem(false, true, null, false);
        }
        Level?.levelData?.GetTargetObject()?.CheckSquares(squares);
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private static Vector2 Direction(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-4f;
}
