namespace Brassmoor.Platform;

/// <summary>How a shown advert ended.</summary>
public enum AdvertCompletion
{
    Unknown,
    Skipped,
    Completed,
}

/// <summary>What the advert service reports back, on the main thread.</summary>
public interface IAdvertListener
{
    void OnAdvertLoaded(string placement);
    void OnAdvertFailedToLoad(string placement, string error, string message);
    void OnAdvertShowCompleted(string placement, AdvertCompletion completion);
    void OnAdvertShowFailed(string placement, string error, string message);
    void OnAdvertShowStarted(string placement);
    void OnAdvertClicked(string placement);
}

/// <summary>A rewarded-video advert service: load a placement, then show it.</summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode, Action<bool, string> onInitialized);
    void Load(string placement, IAdvertListener listener);
    void Show(string placement, IAdvertListener listener);
}
