using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The remote-parameter gate: in its first frame it counts its variables down and, when none is
/// left to fetch, lets the level be built (raises OnAllRemoteParametersFetched).
/// </summary>
public sealed partial class Custom_Max_AB_Test : Component
{
    /// <summary>A test variable's name at the remote source, its preference key and its built-in value.</summary>
    [Serializable]
    public sealed class Keys
    {
        public string remoteKey = "";
        public string localKey = "";
        public string defaultValue = "";
    }

    public SerializableDictionary<RemoteConfigVariable, Keys> remoteVariables = new();

    [NonSerialized] public int paramsToFetchCounter;

    protected override void Awake() => paramsToFetchCounter = remoteVariables.Count;

    protected override void Start()
    {
        paramsToFetchCounter--;
        if (paramsToFetchCounter <= 0) GameEvents.OnAllRemoteParametersFetched.Invoke();
    }

    public string GetDefaultValue(RemoteConfigVariable variable) =>
        remoteVariables.TryGetValue(variable, out var keys) ? keys.defaultValue : "";

    public bool IsRemoteValueAlreadyStored(string localKey) => PlayerPrefs.HasKey(localKey);

    /// <summary>Settles one variable: whatever the store holds, it is reported and counted.</summary>
    public void CheckRemoteVariable(RemoteConfigVariable variable)
    {
        if (!remoteVariables.TryGetValue(variable, out var keys)) return;
        ApplyValues(variable, keys.localKey);
    }

    private void ApplyValues(RemoteConfigVariable variable, string localKey)
    {
        GameEvents.OnMaxABParameterFetched.Invoke(variable, localKey);
        paramsToFetchCounter--;
        if (paramsToFetchCounter <= 0) GameEvents.OnAllRemoteParametersFetched.Invoke();
    }
}
