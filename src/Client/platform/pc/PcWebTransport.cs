// The PC channel's HTTP transport: every request runs off the main thread with its own time-out,
// and its outcome comes back on the main thread (the frame never waits). A transport failure (no
// connection, TLS refusal, time-out, an answer that is not 2xx, an answer too long) is reported
// as a failure with a short reason, never raised. With a pinned certificate (the SHA-256 of the
// server's certificate, hexadecimal) a TLS peer is trusted only when it shows exactly that
// certificate; without one, certificates are validated in the standard way.
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Client.Core.Configuration;
using Engine;

namespace Client.PlatformServices;

public sealed class PcWebTransport : IDisposable
{
    readonly HttpClient _client;
    readonly TimeSpan _timeout;

    public PcWebTransport(string? pinnedSha256, TimeSpan timeout)
    {
        _timeout = timeout;
        string pin = (pinnedSha256 ?? "").Replace(":", "").Trim();
        var handler = new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
            pin.Length == 0 ? errors == SslPolicyErrors.None
            : cert != null && string.Equals(Convert.ToHexString(SHA256.HashData(cert.GetRawCertData())), pin, StringComparison.OrdinalIgnoreCase);
        _client = new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = (int)Math.Min(int.MaxValue, DeploymentSettings.HttpMaxBodyBytes),
        };
    }

    /// <summary>The transport of the deployment settings (pin and time-out).</summary>
    public static PcWebTransport FromSettings() => new(
        DeploymentSettings.Get(DeploymentSettings.KeyPcCertPin),
        TimeSpan.FromMilliseconds(DeploymentSettings.GetPositive(DeploymentSettings.KeyPcRequestTimeoutMs)));

    /// <summary>Sends the request; <paramref name="done"/>(failed, text) runs on the main thread
    /// with the answer text, or with the reason of the failure.</summary>
    public void Send(HttpRequestMessage request, Action<bool, string> done)
    {
        _ = Task.Run(async () =>
        {
            var (failed, text) = await SendCore(request).ConfigureAwait(false);
            MainThreadQueue.Post(() => done(failed, text));
        });
    }

    /// <summary>As <see cref="Send"/>, for a caller that is already off the main thread.</summary>
    public async Task<(bool Failed, string Text)> SendCore(HttpRequestMessage request)
    {
        using var _ = request;
        using var cts = new CancellationTokenSource(_timeout);
        try
        {
            using var answer = await _client.SendAsync(request, cts.Token).ConfigureAwait(false);
            string text = await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return (true, "HTTP " + (int)answer.StatusCode);
            return (false, text);
        }
        catch (OperationCanceledException) { return (true, "timed out after " + (int)_timeout.TotalMilliseconds + " ms"); }
        catch (HttpRequestException e) { return (true, Reason(e)); }
        catch (Exception e) when (e is IOException or AuthenticationException or InvalidOperationException) { return (true, e.GetType().Name); }
    }

    // The kind of failure without the address (whose query could carry values of the request).
    static string Reason(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError => "no connection",
        HttpRequestError.SecureConnectionError => "the server's certificate is not trusted",
        HttpRequestError.NameResolutionError => "the host name does not resolve",
        HttpRequestError.ConfigurationLimitExceeded => "the answer is too long",
        _ => "request failed (" + e.HttpRequestError + ")",
    };

    public void Dispose() => _client.Dispose();
}
