/*
 * Switches one shop section between its rarity panels. Awake wires each tab to ChangePanel, and
 * OnEnable calls it with 0, so re-enabling the section drops the earlier choice. Panels and tabs
 * are paired by array index, and that same index is cast to PanelType, so both arrays must follow
 * the enum's order.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>One section of the shop (gloves, caps or effects) with its basic, rare and epic panels; it always opens on basic.</summary>
public sealed class ShopSectionController : Component
{
    [SerializeField] private ApparelType sectionType;
    [SerializeField] private GameObject[] panels = [];
    [SerializeField] private UIImage[] sectionButtons = [];
    [SerializeField] private Sprite? sectionButtonActiveSprite;
    [SerializeField] private Sprite? sectionButtonInactiveSprite;
    // The tabs' tints, for tabs drawn as plain shapes.
    [SerializeField] private Color sectionButtonActiveColor = Color.White;
    [SerializeField] private Color sectionButtonInactiveColor = Color.White;

    protected override void Awake()
    {
        for (int i = 0; i < sectionButtons.Length; i++)
        {
            // A for loop's variable is shared by its lambdas; without this copy, every tab would
            // pass the final i, sectionButtons.Length.
            int index = i;
            sectionButtons[i].GetComponent<UIButton>()?.onClick.AddListener(() => ChangePanel(index));
        }
    }

    protected override void OnEnable() => ChangePanel(0);

    public ApparelType GetSetionType() => sectionType;

    public void ChangePanel(int sectionIndex)
    {
        var shop = GameDesign.Instance?.shopAsset;
        for (int r = 0; r < panels.Length; r++)
        {
            panels[r].SetActive(false);
            // A panel without a matching tab is still hidden above.
            if (r >= sectionButtons.Length) continue;
            var tab = sectionButtons[r];
            tab.sprite = sectionButtonInactiveSprite;
            tab.color = sectionButtonInactiveColor;
            tab.transform.localScale = new(0.8f, 0.8f, 1f);
            // With no shop asset loaded every tab stays visible; otherwise a rarity with no
            // apparel of this type loses its tab.
            bool listed = shop is null || shop.GetApparelsByTypeAndRarity(sectionType, (PanelType)r).Length > 0;
            tab.gameObject.SetActive(listed);
        }
        // The loop has already run, so an out-of-range index leaves all panels hidden.
        if (sectionIndex < 0 || sectionIndex >= panels.Length) return;
        panels[sectionIndex].SetActive(true);
        if (sectionIndex < sectionButtons.Length)
        {
            sectionButtons[sectionIndex].sprite = sectionButtonActiveSprite;
            sectionButtons[sectionIndex].color = sectionButtonActiveColor;
            sectionButtons[sectionIndex].transform.localScale = Vector3One;
        }
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}
