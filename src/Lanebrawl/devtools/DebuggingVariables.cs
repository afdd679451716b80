using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The watch window: each marked public field of the live components with its value.</summary>
public sealed class DebuggingVariables : Component
{
    [SerializeField] private Transform? spawnPivot;
    [SerializeField] private GameObject? debuggingVariableObj;

    public readonly List<DebuggingVariable> instancedObjs = new();

    /// <summary>Makes the watch's lines again from the live components (the overlay's first frame, every scene load, its refresh button).</summary>
    public void LoadData()
    {
        foreach (var v in instancedObjs) Destroy(v.gameObject);
        instancedObjs.Clear();
        if (spawnPivot is null || debuggingVariableObj is null) return;
        foreach (var component in MarkedMembers.LiveComponents())
        {
            foreach (var f in MarkedMembers.Of(component.GetType()).debugFields)
            {
                var go = Instantiate(debuggingVariableObj, spawnPivot);
                go.SetActive(true);
                var line = go.GetComponent<DebuggingVariable>()!;
                line.Setup(f, component);
                instancedObjs.Add(line);
            }
        }
        spawnPivot.gameObject.GetComponent<UILayoutGroup>()?.RebuildNow();
    }
}
