using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>The stick the child drags through the machine; the cotton grows on it.</summary>
public class CottonStick : Component
{
    public Image? CottonShape;
    public AnimationController? animCottonStick;
    public static bool bEnableDrag = true;
    public SceneObject? AddCottonTarget;
    public Image? AddCottonImage;
}
