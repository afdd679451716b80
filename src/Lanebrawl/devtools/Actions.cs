using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>
/// The action window: a button for each marked function and an editor for each marked field of the
/// live components, made each time the window opens and gone when it closes.
/// </summary>
public sealed class Actions : Component
{
    [SerializeField] private GameObject? fieldTemplate;
    [SerializeField] private GameObject? functionTemplate;
    [SerializeField] private Transform? generalPivot;

    public readonly List<GameObject> instantedPanels = new();

    protected override void OnEnable()
    {
        instantedPanels.Clear();
        if (generalPivot is null) return;
        bool dark = false;
        foreach (var component in MarkedMembers.LiveComponents())
        {
            var marked = MarkedMembers.Of(component.GetType());
            foreach (var f in marked.functions)
            {
                if (functionTemplate is null) break;
                var go = Instantiate(functionTemplate, generalPivot);
                go.transform.SetSiblingIndex(1);
                go.SetActive(true);
                go.GetComponent<ActionsFunction>()?.Setup(f, component, dark);
                dark = !dark;
                instantedPanels.Add(go);
            }
            foreach (var f in marked.consoleFields)
            {
                if (fieldTemplate is null) break;
                var go = Instantiate(fieldTemplate, generalPivot);
                go.SetActive(true);
                go.GetComponent<ActionsVariable>()?.Setup(f, component, dark);
                dark = !dark;
                instantedPanels.Add(go);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var go in instantedPanels) Destroy(go);
        instantedPanels.Clear();
    }
}
