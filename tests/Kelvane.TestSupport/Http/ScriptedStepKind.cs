/*
 * Tells ScriptedTransfer.Deliver which sink call a step makes, and whether it ends the transfer.
 */
namespace Kelvane.TestSupport.Http;

internal enum ScriptedStepKind
{
    Head,
    Body,
    End,
    Fail,
}
