using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>Base of the calendar's components: their own object, transform and rectangle, looked up once.</summary>
public abstract class CachedReferences : Component
{
    private UIRect? _rect;
    private bool _rectLooked;

    public GameObject CachedGameObject => gameObject;

    public Transform CachedTransform => transform;

    public UIRect? CachedRectTransform
    {
        get
        {
            if (!_rectLooked)
            {
                _rect = GetComponent<UIRect>();
                _rectLooked = true;
            }
            return _rect;
        }
    }
}
