/*
 * Carries a piece through one life, from leaving the pool to fading out. `Awake` records the rest
 * pose that `ResetAnimTransform` later restores, so it has to run before any reset. `OnEnable`
 * opens a new life by raising `generation` and calling `InitItem`, which clears the state left by
 * the previous life and starts `RareUpdate`. `Update` then drives dragging and looks for room to
 * fall, while `SmoothDestroy` ends in `DestroyBehaviour`, which hands the piece back or turns it
 * into its pending bonus.
 */
using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Animation;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Tweens;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    private static readonly WaitForSeconds s_rareStep = new(0.3f);
    private static readonly WaitForSeconds s_protectionTime = new(0.5f);
    private static readonly WaitForFixedUpdate s_fixedStep = new();

    private AnimatorController? _controller;

    protected override void Awake()
    {
        colorableComponent = SceneObject.GetComponent<IColorableComponent>();
        anim = SceneObject.GetComponent<Animator>();
        instanceID = InstanceId;
        Name = "item " + currentType + instanceID;
        // Without a child the piece's own transform is animated, and the rest pose recorded below
        // is then the pose of the piece itself.
        itemAnimTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        defaultTransformPosition = itemAnimTransform.LocalPosition;
        defaultTransformScale = itemAnimTransform.LocalScale;
        defaultTransformRotation = itemAnimTransform.LocalRotation;
    }

    protected override void OnEnable()
    {
        // Delayed work started in an earlier life stops matching here: a `FinishTypeChange` begun
        // with life 4 finds 5 after reuse, so `IsSameLife(4)` is false and the reused piece stays
        // on the board.
        generation++;
        if (anim is not null)
        {
            if (currentType == ItemsTypes.PACKAGE) anim.SetBool("package_idle", true);
            if (currentType == ItemsTypes.INGREDIENT)
            {
                anim.SetBool("ingredient_idle", true);
                anim.SetFloat("ingredient_offset", Engine.Random.Value);
            }
        }
        InitItem();
    }

    /// <summary>Routines end with the object; a fall cut off by pooling leaves no count behind.</summary>
    protected override void OnDisable() => _fallRoutines = 0;

    protected override void Start()
    {
        // A piece that already has a pending type is put straight at its cell, 0.2 in front of it,
        // and counts as settled, so `Update` may look below it.
        if (nextType != ItemsTypes.NONE && square is not null)
        {
            Transform.Position = InFrontOf(square.GetPosition());
            falling = false;
        }
        xScale = Transform.LocalScale.X;
        yScale = Transform.LocalScale.Y;
    }

    /// <summary>Resets a piece taken from the pool: flags cleared, sprites shown, rest pose restored.</summary>
    public virtual void InitItem()
    {
        if (anim is not null)
        {
            anim.Rebind();
            anim.ResetTrigger("disappear");
            _controller = anim.RuntimeAnimatorController;
            anim.Enabled = false;
        }
        destroyRoutineStarted = false;
        if (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.KillTweens();
            child.LocalScale = Vector3.One;
            child.LocalPosition = Vector3.Zero;
        }
        globalExplEffect = false;
        // The loop has no end of its own, so calling `InitItem` again while the piece stays active
        // would add a second one.
        StartRoutine(RareUpdate());
        foreach (var renderer in sprRenderer) renderer.Enabled = true;
        destroying = false;
        destroyingByToolDirectEffect = false;
        falling = false;
        destroyNext = false;
        // Besides clearing the flag, this drops the `OnTurnEnd` subscription of a piece pooled in
        // mid-move, which would otherwise carry over into the new life.
        OnNextMove();
        tutorialItem = false;
        previousSquare = null;
        switchDirection = Vector3.Zero;
        dragThis = false;
        fallingID = 0;
        // Must match `currentType`, or the next `Update` would take the difference for a requested
        // type change.
        debugType = currentType;
        // Replaces the unit scale and zero position given to the child above with the pose from
        // `Awake`, and sets `canBePooled` again.
        ResetAnimTransform();
        if (anim is not null)
        {
            anim.RuntimeAnimatorController = _controller;
            anim.Enabled = true;
        }
        marmaladeTarget = null;
        PlusFiveBonus.TryAttach(this);
    }

    protected override void Update()
    {
        COLORView = color;
        // Setting `debugType` on a live piece converts it: the new type goes through `NextType`
        // and `ChangeType`, then the old piece is destroyed. Ingredients and pieces with a pending
        // type are left out.
        if (currentType != debugType && nextType == ItemsTypes.NONE && currentType != ItemsTypes.INGREDIENT)
        {
            NextType = debugType;
            ChangeType(null, true);
            DestroyItem(false, true, null, false);
        }
        UpdateDrag();
        if (!falling && square is not null && Level is { } level && level.gameStatus != GameState.RegenLevel)
            CheckSquareBelow();
    }

    /// <summary>Clears the protection of a bonus just made by a combination: 0.5 to 0.8 s after it appeared.</summary>
    private IEnumerator RareUpdate()
    {
        while (true)
        {
            yield return s_rareStep;
            // With checks at 0.3 s and 0.6 s, a flag set at 0.4 s is seen at 0.6 s and cleared at
            // 1.1 s, 0.7 s after it was set. Setting it again during the 0.5 s wait does not
            // extend it.
            if (!dontDestroyForThisCombine) continue;
            yield return s_protectionTime;
            dontDestroyForThisCombine = false;
        }
    }

    /// <summary>Cancels the animated child's tweens and puts it back in its rest pose.</summary>
    public void ResetAnimTransform()
    {
        if (itemAnimTransform is { } t)
        {
            t.KillTweens();
            t.LocalPosition = defaultTransformPosition;
            t.LocalScale = defaultTransformScale;
            t.LocalRotation = defaultTransformRotation;
        }
        canBePooled = true;
    }

    /// <summary>Keeps the piece out of the pool until its animated child is reset after <paramref name="t"/> seconds.</summary>
    public void ResetPackageAnimation(float t)
    {
        canBePooled = false;
        CallAfter(t, ResetAnimTransform);
    }

    public void SetAppeared()
    {
        // The range follows the declared order of `ItemsTypes`, so reordering or inserting members
        // there changes which pieces get this idle.
        if (currentType is >= ItemsTypes.MULTICOLOR and <= ItemsTypes.HORIZONTAL_STRIPED) anim?.SetBool("package_idle", true);
    }

    public void SetDissapeared() => SmoothDestroy();

    /// <summary>Fades the piece out and returns it to the pool, with no score and no goal report.</summary>
    public void SmoothDestroy()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(SmoothDestroyCor());
    }

    private IEnumerator SmoothDestroyCor()
    {
        anim?.SetTrigger("destroy");
        if (currentType == ItemsTypes.MULTICOLOR) ItemEffects.Place("FireworkSplashMulticolor", Transform.Position, -1);
        yield return new WaitForSeconds(0.5f);
        // The cell may have received another piece during the wait, so it is emptied only while it
        // still holds this one.
        if (square is not null && square.Item == this) square.Item = null;
        HideSprites(true);
        // A pending type still becomes a bonus here, and a set protection flag leads to
        // `StopDestroy` instead of the pool.
        DestroyBehaviour();
    }

    /// <summary>The idle squash: the width breathes between its scale and 0.05 less, the height the other way.</summary>
    public IEnumerator AnimIdleStart()
    {
        // `Start` must have stored `xScale` and `yScale` first. Each step moves x and y by equal,
        // opposite amounts, so their sum stays constant apart from rounding: from 0.42 by 0.42 the
        // piece goes to about 0.37 by 0.47 and back.
        var lower = xScale - 0.05f;
        var speed = Engine.Random.Range(0.02f, 0.07f);
        var x = xScale;
        var y = yScale;
        while (true)
        {
            while (x > lower)
            {
                var step = speed * Engine.Time.DeltaTime;
                x -= step;
                y += step;
                Transform.LocalScale = new Vector3(x, y, 1);
                yield return s_fixedStep;
            }
            while (x < xScale)
            {
                var step = speed * Engine.Time.DeltaTime;
                x += step;
                y -= step;
                Transform.LocalScale = new Vector3(x, y, 1);
                yield return s_fixedStep;
            }
        }
    }
}
