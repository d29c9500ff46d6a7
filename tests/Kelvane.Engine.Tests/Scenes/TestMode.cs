/*
 * Names three modes; Idle, declared first, is the default value.
 */
namespace Kelvane.Engine.Tests.Scenes;

public enum TestMode
{
    Idle,
    Run,
    Jump,
}
