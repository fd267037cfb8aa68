/*
 * Awake sizes the viewport and content, collects the children as items and works out one snap
 * position per item, in descending order. Update lets a pointer press hold the list and, once it
 * is released and slow, makes the matching snap position the target of a glide. The arrow buttons
 * set a target through StepBy, so both routes share newLerpPosition and lerping, while
 * currentCharacter follows the actual position. On a vertical list the items run against the snap
 * positions: item c rests at snapPositions[N - 1 - c].
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// A scroll list that snaps to one item at a time and magnifies the item in focus; two arrow
/// buttons step through it. It sits on the content of a scroll view (which also carries a grid
/// layout); the content's parent is the viewport, exactly one cell large.
/// </summary>
public class ScrollRectSnapController : Component
{
    public List<float> snapPositions = new();
    public float cellSizeX, cellSizeY;
    public float spacing;
    /// <summary>
    /// Half of Step: how far a snap window reaches to each side of its snap position.
    /// </summary>
    private float currentCharCheckTemp;
    public Vector3 newLerpPosition;
    private bool lerping;
    public float lerpingSpeed;
    private bool holdingRect;
    public float focusedElementScale;
    public float unfocusedElementsScale;
    public List<SceneObject> listOfCharacters = new();
    public bool horizontalList;
    public SceneObject? backwardButton, forwardButton;
    /// <summary>
    /// True for 0.4 s after an arrow press; it blocks further arrow presses and keeps the pointer
    /// from stopping the glide.
    /// </summary>
    private bool buttonPressed;
    public int currentCharacter;

    private GridLayoutGroup? Grid => GetComponent<GridLayoutGroup>();
    private ScrollView? Scroll => SceneObject.Parent?.GetComponent<ScrollView>();
    private int N => listOfCharacters.Count;
    private float Step => (horizontalList ? cellSizeX : cellSizeY) + spacing;
    /// <summary>The content's position along the list axis.</summary>
    private float P => horizontalList ? SceneObject.LocalPosition.X : SceneObject.LocalPosition.Y;

    protected override void Awake()
    {
        currentCharacter = 0;
        lerping = false;
        buttonPressed = false;
        var grid = Grid;
        if (grid is not null)
        {
            // The grid's own cell size wins when set; otherwise the fields supply it. The viewport
            // and the sums below use the fields, so this must come first.
            if (grid.CellSize != Vector2.Zero) (cellSizeX, cellSizeY) = (grid.CellSize.X, grid.CellSize.Y);
            else grid.CellSize = new Vector2(cellSizeX, cellSizeY);
        }
        if (SceneObject.Parent is { } viewport) viewport.Size = new Vector2(cellSizeX, cellSizeY);
        var scroll = Scroll;
        if (horizontalList)
        {
            if (scroll is not null) { scroll.Horizontal = true; scroll.Vertical = false; }
            if (grid is not null)
            {
                if (grid.Spacing == Vector2.Zero) grid.Spacing = new Vector2(spacing, 0);
                else if (grid.Spacing.X != 0) spacing = grid.Spacing.X;
                grid.StartAxis = GridAxis.Vertical;
                grid.Constraint = GridConstraint.FixedRowCount;
                grid.ConstraintCount = 1;
            }
        }
        else
        {
            if (scroll is not null) { scroll.Horizontal = false; scroll.Vertical = true; }
            if (grid is not null)
            {
                if (grid.Spacing == Vector2.Zero) grid.Spacing = new Vector2(0, spacing);
                else if (grid.Spacing.Y != 0) spacing = grid.Spacing.Y;
                grid.StartAxis = GridAxis.Horizontal;
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = 1;
            }
        }
        // Needs the final cell size and spacing, both of which the grid may just have replaced.
        currentCharCheckTemp = Step * 0.5f;
        snapPositions = new List<float>();
        foreach (var child in SceneObject.Children) listOfCharacters.Add(child);
        int n = N;
        if (n == 0) return;
        if (horizontalList)
        {
            // Three 100-wide cells with spacing 20 give 340, so the snap positions are 120, 0 and
            // -120.
            float width = cellSizeX * n + spacing * (n - 1);
            SceneObject.Size = new Vector2(width, cellSizeY);
            SceneObject.LocalPosition = SceneObject.LocalPosition with { X = width - 2 * spacing };
            snapPositions.Add(width * 0.5f - cellSizeX * 0.5f);
        }
        else
        {
            float height = cellSizeY * n + spacing * (n - 1);
            SceneObject.Size = new Vector2(cellSizeX, height);
            SceneObject.LocalPosition = SceneObject.LocalPosition with { Y = 2 * spacing - height };
            snapPositions.Add(height * 0.5f - cellSizeY * 0.5f);
        }
        float f = focusedElementScale, u = unfocusedElementsScale;
        listOfCharacters[0].LocalScale = new Vector3(f, f, 1);
        for (int i = 1; i < n; i++)
        {
            snapPositions.Add(snapPositions[i - 1] - Step);
            listOfCharacters[i].LocalScale = new Vector3(u, u, 1);
        }
        grid?.Layout();
    }

    /// <summary>The first snap window holding p (neighbours overlap by one unit; the lower index wins).</summary>
    private int? Window()
    {
        // With cells of 100 and spacing 20, t is 60 and three items have the windows (59, 180],
        // (-61, 60] and (-181, -60], so p = 60 gives index 0. Past either end the result is null,
        // and callers keep currentCharacter as it was.
        float p = P, t = currentCharCheckTemp;
        for (int i = 0; i < snapPositions.Count; i++)
            if (snapPositions[i] - t - 1 < p && p <= snapPositions[i] + t) return i;
        return null;
    }

    private void SetCurrentCharacter()
    {
        if (Window() is int i) currentCharacter = horizontalList ? i : N - 1 - i;
    }

    private void SetLerpPositionToClosestSnapPoint()
    {
        if (Window() is not int i) return;
        currentCharacter = horizontalList ? i : N - 1 - i;
        newLerpPosition = horizontalList ? new Vector3(snapPositions[i], 0, 0) : new Vector3(0, snapPositions[i], 0);
        lerping = true;
    }

    protected override void Update()
    {
        int n = N;
        if (n < 2) return;
        var input = Services.Input;
        var scroll = Scroll;
        if ((input.PointerWentDown || input.PointerHeld) && !buttonPressed)
        {
            holdingRect = true;
            SetCurrentCharacter();
            // Aiming at the present position ends a running glide in this same Update: the
            // distance is 0, so the block below clears lerping and stops the scroll.
            newLerpPosition = SceneObject.LocalPosition;
        }
        // Outside the buttonPressed check, so a release during the 0.4 s still ends the hold.
        if (input.PointerWentUp) holdingRect = false;
        float speed = scroll is null ? 0f : MathF.Abs(horizontalList ? scroll.Velocity.X : scroll.Velocity.Y);
        // At rest this sets lerping again on each Update, and the glide block ends it at once.
        // During a glide currentCharacter comes from the position, so after an arrow press it
        // falls back to the old item until the list passes the midpoint.
        if (!lerping && !holdingRect && speed < 100f) SetLerpPositionToClosestSnapPoint();
        else SetCurrentCharacter();

        float f = focusedElementScale, u = unfocusedElementsScale, p = P, twoT = MathF.Abs(2 * currentCharCheckTemp);
        int c = currentCharacter;
        // the focused element and its neighbours, as a range: no array a frame
        for (int k = Math.Max(0, c - 1), end = Math.Min(n - 1, c + 1); k <= end; k++)
        {
            // Vertical snap positions mirror around 0, so adding p measures the distance to item
            // k: for item 0 at 120, p = -120 gives 0.
            float d = horizontalList ? MathF.Abs(snapPositions[k] - p) : MathF.Abs(snapPositions[k] + p);
            // Scale falls linearly from f to u over one Step: with f = 1, u = 0.6 and Step 120, d
            // = 30 gives 0.9.
            float s = Math.Max(u, MathF.Abs(f - d * (f - u) / (twoT > 0 ? twoT : 1f)));
            listOfCharacters[k].LocalScale = new Vector3(s, s, 1);
        }

        if (lerping)
        {
            // lerpingSpeed is the fraction of the remaining way covered per Update, whatever the
            // frame time: at 0.2 a gap of 120 shrinks to 96, then 76.8.
            var pos = Vector3.Lerp(SceneObject.LocalPosition, newLerpPosition, lerpingSpeed);
            SceneObject.LocalPosition = pos;
            if (Vector3.Distance(pos, newLerpPosition) < 1f)
            {
                SceneObject.LocalPosition = newLerpPosition;
                if (scroll is not null) scroll.Velocity = Vector2.Zero;
                lerping = false;
                // The scaling above reaches just the focused item and its neighbours, so a fast
                // scroll can leave others enlarged; this resets them.
                for (int k = 0; k < n; k++)
                    if (k != currentCharacter) listOfCharacters[k].LocalScale = new Vector3(u, u, 1);
            }
        }

        p = P;
        float first = snapPositions[0], last = snapPositions[n - 1], half = spacing * 0.5f;
        if (horizontalList)
        {
            SetButton(forwardButton, p > last + half);
            SetButton(backwardButton, p < first - half);
        }
        else
        {
            // Vertical item 0 rests at the last, lowest snap position, so the two buttons trade
            // tests.
            SetButton(backwardButton, p > last + half);
            SetButton(forwardButton, p < first - half);
        }
    }

    private void SetButton(SceneObject? button, bool active)
    {
        if (button is null) return;
        if (active) SetButtonActive(button); else SetButtonInactive(button);
    }

    public void SetButtonActive(SceneObject button)
    {
        if (button.GetComponent<Image>() is { } img) img.Color = new Color(1, 1, 1, 1);
        if (button.GetComponent<Button>() is { } b) b.Interactable = true;
    }

    public void SetButtonInactive(SceneObject button)
    {
        if (button.GetComponent<Image>() is { } img) img.Color = new Color(1, 1, 1, 0.3f);
        if (button.GetComponent<Button>() is { } b) b.Interactable = false;
    }

    public void BackwardButtonPressed()
    {
        if (currentCharacter < 1 || buttonPressed) return;
        StepBy(-1);
    }

    public void ForwardButtonPressed()
    {
        if (currentCharacter >= N - 1 || buttonPressed) return;
        StepBy(+1);
    }

    private void StepBy(int by)
    {
        buttonPressed = true;
        currentCharacter += by;
        int c = currentCharacter;
        var pos = SceneObject.LocalPosition;
        // Keeps the cross-axis coordinate, unlike the snap target set after a drag, which puts it
        // at 0.
        newLerpPosition = horizontalList ? new Vector3(snapPositions[c], pos.Y, 0) : new Vector3(pos.X, snapPositions[N - 1 - c], 0);
        lerping = true;
        StartSequence(ButtonPressed());
    }

    private IEnumerator ButtonPressed()
    {
        yield return new WaitSeconds(0.4f);
        buttonPressed = false;
    }
}
