// The base of the PC channel component: the form POST, GET and JSON POST requests of the PC web
// service (off the main thread, answered on it, failures as a flag and a reason), the login
// exchange's text wrapping, the upper-case MD5 text and the local address.
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Client.PlatformServices;

public class PCChannalBase : Behaviour
{
    PcWebTransport? _transport;

    /// <summary>The transport of the requests; made from the deployment settings on first use.</summary>
    public PcWebTransport Transport
    {
        get => _transport ??= PcWebTransport.FromSettings();
        set => _transport = value;
    }

    /// <summary>POSTs the fields, in their order, as a URL-encoded form; <paramref name="callback"/>
    /// gets (failed, answer text or reason) on the main thread.</summary>
    public void HttpPost(Action<bool, string> callback, string httpUrl, IEnumerable<KeyValuePair<string, string>> stringDict)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, httpUrl) { Content = new FormUrlEncodedContent(stringDict) };
        Transport.Send(request, callback);
    }

    /// <summary>GETs the address; <paramref name="callback"/> gets (failed, text) on the main thread.</summary>
    public void HttpGet(Action<bool, string> callback, string httpUrl) =>
        Transport.Send(new HttpRequestMessage(HttpMethod.Get, httpUrl), callback);

    /// <summary>A JSON POST request with extra headers (not yet sent).</summary>
    public static HttpRequestMessage JsonPost(string httpUrl, string body, IEnumerable<KeyValuePair<string, string>> headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, httpUrl)
        {
            Version = HttpVersion.Version11,
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
        return request;
    }

    public string EncodeString(string inStr) => PcTextWrap.Encode(inStr);
    public string DecodeString(string inStr) => PcTextWrap.Decode(inStr);
    public string EncodeString2(string inStr, int flag) => PcTextWrap.Encode2(inStr ?? "", flag);
    public string DecodeString2(string inStr, int flag) => PcTextWrap.Decode2(inStr ?? "", flag);
    public static string StringMD5(string inStr) => PcTextWrap.UpperMD5(inStr ?? "");

    /// <summary>The first address the local host name resolves to, or the IPv4 loopback address.</summary>
    public string GetLocalIP()
    {
        string name = Dns.GetHostName();
        if (string.IsNullOrEmpty(name)) return IPAddress.Loopback.ToString();
        try
        {
            var addresses = Dns.GetHostAddresses(name);
            return addresses.Length > 0 ? addresses[0].ToString() : IPAddress.Loopback.ToString();
        }
        catch (SocketException) { return IPAddress.Loopback.ToString(); }
    }

    protected override void OnDestroy()
    {
        _transport?.Dispose();
        _transport = null;
    }
}
