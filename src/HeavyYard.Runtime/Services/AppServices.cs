/*
 * Records a request to quit as a flag that is only ever turned on, and passes web links to the
 * given opener. OpenUrl puts each link through IsSafeUrl first. A link that is refused, only noted
 * or fails to open with an expected exception leaves a line in the log.
 */
namespace HeavyYard.Runtime.Services;

/// <summary>Application-level requests: quit and open a link.</summary>
public sealed class AppServices
{
    private readonly IUrlOpener _opener;
    private readonly GameLog _log;

    internal AppServices(IUrlOpener opener, GameLog log) { _opener = opener; _log = log; }

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Opens http and https links only; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsSafeUrl(url, out var uri))
        {
            _log.Write($"refused to open link '{url}': only http and https links open");
            return false;
        }
        if (!_opener.ShowsLinks)
        {
            _log.Write($"link not opened in a headless run: {uri!.AbsoluteUri}");
            // Counts as success, so callers act as they would with a browser.
            return true;
        }
        try { _opener.Open(uri!); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write($"could not open link {uri}: {e.Message}");
            return false;
        }
    }

    public static bool IsSafeUrl(string? url, out Uri? uri)
    {
        // Stays null on every false return; OpenUrl relies on a true result to mean it is set.
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
