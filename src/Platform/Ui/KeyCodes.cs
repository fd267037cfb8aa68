// The key codes the game and the focus read.
namespace CottonCandy.Platform;

/// <summary>Key codes the game and the focus read (ASCII where there is one; the arrows keep the window library's codes).</summary>
public static class KeyCodes
{
    public const int Backspace = 8, Tab = 9, Enter = 13, Escape = 27, Space = 32, Delete = 127;
    public const int Minus = '-', Plus = '=';
    public const int TurnLeft = 'q', TurnRight = 'e';
    public const int Right = 262, Left = 263, Down = 264, Up = 265;
}
