/*
 * Carries a layout group's four edge insets as plain fields, so editing one marks no layout dirty;
 * call the group's MarkDirty afterwards.
 */
namespace Lanebrawl.Platform.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public struct UIPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public UIPadding(float all) => left = right = top = bottom = all;

    public UIPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Summed on each read, so later edits count: left 10 and right 20 give 30.
    /// </summary>
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
