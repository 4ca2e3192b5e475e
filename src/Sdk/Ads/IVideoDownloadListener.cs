namespace Velmarsh.Sdk.Ads;

/// <summary>Hears the download of an app a video advertises. Called on the main thread.</summary>
public interface IVideoDownloadListener
{
    /// <summary>Nothing is being downloaded.</summary>
    void OnIdle();

    /// <summary>A download runs: bytes so far of the total.</summary>
    void OnProgress(long totalBytes, long currentBytes, string fileName, string appName);

    /// <summary>The download stopped with an error.</summary>
    void OnFailed(string fileName, string appName);

    /// <summary>The download finished.</summary>
    void OnFinished(string fileName, string appName);

    /// <summary>The downloaded app was installed.</summary>
    void OnInstalled(string fileName, string appName);
}
