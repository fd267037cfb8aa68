using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>The decorations panel at the bottom of the workshop: it slides in when the cotton is done.</summary>
public class DecorationsMenuScript : Component
{
    private AnimationController? animDecorations;
    private int MenuNo = 1;

    public int CurrentMenu => MenuNo;

    protected override void Start() => animDecorations = GetComponent<AnimationController>();

    public void ShowBotttomMenu() => (animDecorations ??= GetComponent<AnimationController>())?.Play("ShowDecorationsBottom");

    public void ChangeBottomMenu(int _MenuNo)
    {
        MenuNo = _MenuNo;
        (animDecorations ??= GetComponent<AnimationController>())?.Play("ShowDecorationsBottom" + _MenuNo);
    }
}

/// <summary>The tool that moves, scales, rotates and deletes placed decorations.</summary>
public class DecorationTransform : Component
{
    public bool bMoveDecoratins;
}
