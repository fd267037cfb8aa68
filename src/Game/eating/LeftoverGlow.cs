// The component that makes the candy's last pieces glow and sparkle.
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;
/// <summary>
/// Once little of the candy is left, the last pieces glow softly from behind and sparkle, so a
/// child sees at once what is still to eat. Moved only when a bite changes what is left.
/// </summary>
public sealed class LeftoverGlow : Component
{
    /// <summary>Soft halos behind the largest pieces, largest first.</summary>
    public Image?[] Halos = Array.Empty<Image?>();
    public ParticleEmitter? Sparkles;
    private float _t;
    private bool _shown;

    public bool Shown => _shown;

    /// <summary>Lights the largest pieces; <paramref name="spots"/> are their places on the canvas, largest first.</summary>
    public void Show(LeftoverPieces pieces, Vector2[] spots)
    {
        _shown = true;
        for (int i = 0; i < Halos.Length; i++)
        {
            if (Halos[i] is not { } halo) continue;
            bool on = i < pieces.Count;
            halo.Enabled = on;
            if (!on) continue;
            var p = pieces[i];
            halo.SceneObject.LocalPosition = new Vector3(spots[i], 0);
            // mask pixels to canvas units, with room for the halo to reach past the piece
            float size = MathF.Max(220f, p.Radius * Canvas.ReferenceWidth / GamepalyEatCotton.MaskWidth * 3.2f);
            halo.SceneObject.Size = new Vector2(size, size);
        }
        if (Sparkles is not null && pieces.Count > 0)
        {
            var p = pieces[0];
            Sparkles.SceneObject.LocalPosition = new Vector3(spots[0], 0);
            Sparkles.Radius = MathF.Max(30f, p.Radius * Canvas.ReferenceWidth / GamepalyEatCotton.MaskWidth);
            if (!Sparkles.IsPlaying) Sparkles.Play();
        }
    }

    public void Hide()
    {
        _shown = false;
        foreach (var halo in Halos) if (halo is not null) halo.Enabled = false;
        Sparkles?.Stop();
    }

    protected override void Update()
    {
        if (!_shown) return;
        _t += Time.DeltaTime;
        // a slow breath, so the glow reads as a living cue and not as a stain
        float a = 0.55f + 0.3f * MathF.Sin(_t * 3.2f);
        foreach (var halo in Halos) if (halo is not null) halo.Color = halo.Color.WithAlpha(a);
    }
}
