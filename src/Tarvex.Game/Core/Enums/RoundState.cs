/*
 * Names the stages of a round, which starts as OnHold when unset.
 */
namespace Tarvex.Enums;

public enum RoundState
{
    OnHold = 0,
    InProgress = 1,
    Failed = 2,
    Completed = 3,
}
