/*
 * Tells RoutineScheduler which pass resumes a waiting routine, and by what test.
 */
namespace Kelvane.Engine.Routines;

internal enum WaitKind
{
    None,
    Frame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Object,
    Routine,
}
