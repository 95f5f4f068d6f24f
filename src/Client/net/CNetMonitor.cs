// The connection monitor that the client and the scripts use: the game connection plus the
// hand-over of every received entry to the scripts, two ready-made message bodies (attack and
// move), and HTTP GET requests with retries whose answers go to the scripts as events.
// Everything here runs on the main thread.
using Engine;
using Client.Core.Services;

namespace Client.Net;

public class CNetMonitor : CNet.CNetMonitor
{
    public const string SCRIPT_HANDLER = "HandleSocketData";
    public const int HTTP_TIMEOUT_SECS = 10;

    public static CNetMonitor? g_instance { get => ClientState.Current.Get<CNetMonitor>(); set => ClientState.Current.Set(value); }

    sealed class HttpRecord(string eventId, int retries)
    {
        public readonly string EventId = eventId;
        public readonly int RetriesAllowed = retries;
        public int RetriesDone;
        public CHttpRequest? Request;
    }

    Dictionary<string, HttpRecord>? m_dicHttp = new();

    public static CNetMonitor getInstance()
    {
        if (g_instance == null)
        {
            var host = ClientServices.Current.ManagerHost.Host();
            var inst = host.AddComponent<CNetMonitor>();
            g_instance = inst;
            inst.onInit();
            inst.onReceivePack = inst.onHandlePack;
        }
        return g_instance!;
    }

    /// <summary>Hands one entry to the script function "HandleSocketData"(key, package).</summary>
    public void onHandlePack(int key, CDataPackage pack) =>
        ClientServices.Current.Scripts.CallFunction(SCRIPT_HANDLER, key, pack);

    // ---- ready-made bodies -------------------------------------------------------------

    public void SendAttack(uint pServerName, CByteBuffer pBuffer, string? strIp, int nPort, int pType, uint pTarget,
        uint pSkill, int pAngle, int pPosX, int pPosY, int pPosZ, uint pActorId)
    {
        pBuffer.WriteByte((uint)pType);
        pBuffer.WriteUInt(pTarget);
        pBuffer.WriteUInt(pSkill);
        pBuffer.WriteUShort((ushort)pAngle);
        pBuffer.WriteUShort((ushort)pPosX);
        pBuffer.WriteUShort((ushort)pPosY);
        pBuffer.WriteUShort((ushort)pPosZ);
        pBuffer.WriteUInt(pActorId);
        SendMessage(pServerName, pBuffer, strIp, nPort);
    }

    public void SendMove(uint pServerName, CByteBuffer pBuffer, string? strIp, int nPort, int pMoveType,
        int pPosX, int pPosY, int pPosZ, uint pActorId)
    {
        pBuffer.WriteByte((uint)pMoveType);
        pBuffer.WriteUShort((ushort)pPosX);
        pBuffer.WriteUShort((ushort)pPosY);
        pBuffer.WriteUShort((ushort)pPosZ);
        pBuffer.WriteUInt(pActorId);
        SendMessage(pServerName, pBuffer, strIp, nPort);
    }

    // ---- HTTP GET with retries ---------------------------------------------------------

    /// <summary>GETs pStrLink and queues the answer text as the script event pStrEvent, trying up to
    /// pReTime more times after failures. One request per link at a time.</summary>
    public void GetHtml(string pStrEvent, string pStrLink, int pReTime)
    {
        if (m_dicHttp == null || string.IsNullOrEmpty(pStrLink) || m_dicHttp.ContainsKey(pStrLink)) return;
        m_dicHttp[pStrLink] = new HttpRecord(pStrEvent, pReTime);
        SendHttp(pStrLink);
    }

    public void SendHttp(string pStrLink)
    {
        if (m_dicHttp == null || !m_dicHttp.TryGetValue(pStrLink, out var record)) return;
        var req = new CHttpRequest(HttpMethod.Get, pStrLink, TimeSpan.FromSeconds(HTTP_TIMEOUT_SECS));
        record.Request = req;
        req.Send(r => HttpRespDelegate(r, r));
    }

    public void HttpRespDelegate(CHttpRequest request, CHttpRequest response)
    {
        if (m_dicHttp == null) return;
        string link = request.Url;
        if (!m_dicHttp.TryGetValue(link, out var record) || !ReferenceEquals(record.Request, request)) return;
        switch (response.State)
        {
            case CHttpRequestState.Finished:
                m_dicHttp.Remove(link);
                ClientServices.Current.Scripts.QueueEvent(record.EventId, response.ResponseText);
                break;
            case CHttpRequestState.Error or CHttpRequestState.Aborted
                or CHttpRequestState.ConnectionTimedOut or CHttpRequestState.TimedOut:
                if (record.RetriesDone >= record.RetriesAllowed)
                {
                    m_dicHttp.Remove(link);
                    Engine.Debug.LogError("Http reconnect time is zero. url : " + link);
                }
                else
                {
                    record.RetriesDone++;
                    SendHttp(link);
                    Engine.Debug.LogError("Http connect fail, reconnecting. url : " + link);
                }
                break;
        }
    }

    internal int PendingHttp => m_dicHttp?.Count ?? 0;

    // ---- lifetime ----------------------------------------------------------------------

    /// <summary>Heartbeat off, every link closed with its closed event, the network thread ended,
    /// every request in flight aborted; the next getInstance makes a new monitor.</summary>
    public override void Release()
    {
        base.Release();
        var map = m_dicHttp;
        m_dicHttp = null;
        if (map != null)
            foreach (var r in map.Values) r.Request?.Abort();
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    protected override void OnApplicationQuit() => Release();

    // A destroyed monitor must not leave its thread and links behind.
    protected override void OnDestroy()
    {
        if (m_dicHttp != null) Release();
    }
}
