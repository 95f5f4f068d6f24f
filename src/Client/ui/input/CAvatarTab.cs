// The unit tab of the main interface: the first drag of a press tells the scripts that the
// current operation is a tab swipe; the release reports an upward swipe as key "1" and a
// downward one as key "2". Only the direction of the press's last drag notification counts.
using System.Numerics;
using Engine;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class CAvatarTab : Behaviour
{
    public const string SetCurrOpIsTabFunction = "ava_select.SetCurrOpIsTab";
    public const string AvatarTabFunction = "ava_select.AvatarTab";
    public const string ViewName = "ui_MainUI";

    public float mDot;
    public bool mFlag;

    protected virtual void OnDrag(Vector2 delta)
    {
        var d = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        mDot = Vector2.Dot(Vector2.UnitY, d);
        if (mFlag) return;
        mFlag = true;
        ClientServices.Current.Scripts.CallFunction(SetCurrOpIsTabFunction, [true]);
    }

    protected virtual void OnPress(bool pressed)
    {
        if (pressed) return;
        if (mDot > 0.2f) Report("1");
        if (mDot < -0.2f) Report("2");
        mDot = 0f;
        mFlag = false;
    }

    void Report(string key) =>
        ClientServices.Current.Scripts.CallFunction(AvatarTabFunction, [new TEventData(GameObject, key, ViewName)]);
}
