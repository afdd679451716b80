/*
 * Setup ties the button to one method and one component, and a click then runs Call, which invokes
 * that method by reflection; a click before Setup does nothing.
 */
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>A button of the action window that calls one marked function of one live component.</summary>
public sealed class ActionsFunction : Component
{
    [SerializeField] private UIText? text;
    [SerializeField] private UIImage? background;
    [SerializeField] private Color darkColor = new(0.13f, 0.13f, 0.13f, 1f);

    private MethodInfo? function;
    private Component? owner;

    public string label => text?.text ?? "";

    protected override void Awake() => GetComponent<UIButton>()?.onClick.AddListener(Call);

    public void Setup(MethodInfo method, Component component, bool dark)
    {
        function = method;
        owner = component;
        if (text is not null) text.text = method.Name;
        if (dark && background is not null) background.color = darkColor;
    }

    public void Call()
    {
        if (function is null || owner is null || owner.IsDestroyed) return;
        try
        {
            // The null argument list means the method must take no parameters.
            function.Invoke(owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Reflection wraps whatever the function throws, so the inner exception is logged to
            // show the real failure, and it stops here.
            Log.Exception(inner);
        }
    }
}
