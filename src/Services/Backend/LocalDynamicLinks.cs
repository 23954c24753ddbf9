namespace Services.Backend;

/// <summary>Deep links on this machine: records the set-up it was given.</summary>
public sealed class LocalDynamicLinks : IDynamicLinks
{
    private readonly Func<bool> backendStarted;

    public LocalDynamicLinks(Func<bool> backendStarted) => this.backendStarted = backendStarted ?? throw new ArgumentNullException(nameof(backendStarted));

    public ServiceHook Hook { get; } = new();

    public bool IsInitialized { get; private set; }

    public string DeepLinkDomain { get; private set; } = string.Empty;

    public void Init(string appStoreId, string domain, string dynamicLinkDomain)
    {
        if (!backendStarted())
        {
            throw new ServiceException("dynamic links: the back-end services are not started");
        }
        Hook.ThrowIfFailing("dynamic links", nameof(Init));
        DeepLinkDomain = dynamicLinkDomain ?? string.Empty;
        IsInitialized = true;
    }
}
