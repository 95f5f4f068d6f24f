// Hold-to-record: a press held pressTime starts the recording ("START"); while recording, the
// finger moved more than 80 pixels up gives gesture "1" (cancel), back down "0"; maxTime of
// recording sends "SEND"; a release after the start sends "END", a short one "CLICK".
using System.Numerics;
using Engine;

namespace Client.UI;

/// <summary>
/// OnPress starts a countdown in currentTime, and Update runs it down and sets isSend once the
/// recording has begun. While isSend stands, Update follows the first touch and the time limit.
/// Release, the end of the touch and the limit all finish through ResetState, which readies the
/// fields for the next press.
/// </summary>
[ComponentType]
public class CPressRecVoice : Behaviour
{
    public string pressEventID = "";
    public string clickEventID = "";
    public string gestureEventID = "";
    public float pressTime = 0.1f;
    public float maxTime = 15f;
    public bool m_bPress;
    public float currentTime;
    public bool isSend;
    public int curGestureType;
    public float curLimitTime;
    public Vector2 firstTouchPos;
    public Vector2 curTouchPos;

    const float GesturePixels = 80f;

    protected override void Start() => ResetState();

    void ResetState()
    {
        firstTouchPos = curTouchPos = Vector2.Zero;
        m_bPress = false;
        isSend = false;
        curGestureType = 0;
        // The limit is refilled here and not at the press, so a recording must end through this
        // method or the next one starts with less time. currentTime is left alone, so a release
        // that follows a reset in Update still sends "END".
        curLimitTime = maxTime;
    }

    void OnPress(bool pressed)
    {
        if (pressed)
        {
            m_bPress = true;
            isSend = false;
            currentTime = pressTime;
            var p = InputMotion.DeviceInputPosition(0);
            firstTouchPos = new Vector2(p.X, p.Y);
            return;
        }
        m_bPress = false;
        if (currentTime <= 0f)
        {
            if (!string.IsNullOrEmpty(pressEventID)) UISend.Standard(this, pressEventID, "END");
            ResetState();
        }
        else UISend.Standard(this, clickEventID, "CLICK");
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_bPress && !isSend)
        {
            currentTime -= dt;
            // Without a press id isSend stays false, so neither gestures nor the time limit run.
            if (currentTime <= 0f && !string.IsNullOrEmpty(pressEventID))
            {
                UISend.Standard(this, pressEventID, "START");
                isSend = true;
            }
        }
        if (!isSend) return;

        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began: firstTouchPos = curTouchPos = t.Position; break;
                case TouchPhase.Moved: curTouchPos = t.Position; break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    ResetState();
                    return;
            }
            // Touch y grows upwards: from 300 to 390 the difference is -90, which gives 1, while
            // 380 gives exactly -80 and stays 0.
            int gesture = firstTouchPos.Y - curTouchPos.Y < -GesturePixels ? 1 : 0;
            if (gesture != curGestureType)
            {
                if (!string.IsNullOrEmpty(gestureEventID)) UISend.Standard(this, gestureEventID, gesture == 1 ? "1" : "0");
                curGestureType = gesture;
            }
        }

        curLimitTime -= dt;
        if (curLimitTime <= 0f)
        {
            UISend.Standard(this, pressEventID, "SEND");
            ResetState();
        }
    }
}
