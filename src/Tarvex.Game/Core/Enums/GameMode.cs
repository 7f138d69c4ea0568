/*
 * Names the modes of play; an unset value reads as Tower.
 */
namespace Tarvex.Enums;

public enum GameMode
{
    Tower = 0,
    Battleground = 1,
}
