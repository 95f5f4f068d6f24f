// The skill ring: its child buttons stand on a circle; buttons named "ui_btn" + number report
// presses, releases, clicks and double clicks to the scripts through four callbacks (with the
// 1-based index: button 0 reports 1), and two arrow marks show whether the ring can turn further.
using System.Globalization;
using System.Numerics;
using Client.Core.Logging;
using Client.Core.Utilities;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class UISkillButtonSystem : Behaviour
{
    public delegate void sDelegate(int index);

    public sDelegate? EventCall_SkillBtn_Press;
    public sDelegate? EventCall_SkillBtn_PressRelease;
    public sDelegate? EventCall_SkillBtn_Click;
    public sDelegate? EventCall_SkillBtn_Click_Double;

    /// <summary>Where the buttons are searched (the own object once started).</summary>
    public GameObject? gBtn;
    /// <summary>The ring's direct children, in child order.</summary>
    public readonly List<Transform> gList = [];
    /// <summary>Centre of the ring (local).</summary>
    public Vector3 centerPos;
    /// <summary>Start angle in degrees, restored after arranging.</summary>
    public int value = 90;
    /// <summary>Angle of the next button while arranging.</summary>
    public int start_angle = 90;
    public float distance = 160f;
    public int int_angle = 30;
    /// <summary>"arrowsLeft": hidden at the ring angle limitDownAngle.</summary>
    public GameObject? goArrowDown;
    /// <summary>"arrowsRight": hidden at the ring angle limitUpAngle.</summary>
    public GameObject? goArrowUp;
    public float limitDownAngle = 150f;
    public float limitUpAngle = 0f;

    public const string ButtonPrefix = "ui_btn";

    protected override void Start()
    {
        gBtn = GameObject;
        gList.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) gList.Add(t.GetChild(i));
        Arrange();
        var parent = t.Parent != null ? t.Parent.GameObject : null;
        goArrowDown = UtilGameObject.FindChild(parent, "arrowsLeft");
        goArrowUp = UtilGameObject.FindChild(parent, "arrowsRight");
    }

    void Arrange()
    {
        foreach (var child in gList)
        {
            // degrees to radians with 3.14, as the layout was drawn
            double rad = start_angle * 3.14 / 180.0;
            child.LocalPosition = new Vector3(centerPos.X + distance * (float)Math.Cos(rad), centerPos.Y + distance * (float)Math.Sin(rad), 0f);
            start_angle += int_angle;
        }
        start_angle = value;
    }

    public int listActiveCount()
    {
        int n = 0;
        foreach (var t in gList)
            if (t != null && t && t.GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>Press handlers on buttons pStart up to pNum - 1 (the second argument is an end index).</summary>
    public void AddBtnEventsPress(int pStart, int pNum)
    {
        for (int i = pStart; i < pNum; i++)
            if (Button(i) is { } b) b.AddComponent<UIEventListener>().onPress = OnBtnPress;
    }

    /// <summary>Click handlers on pNum buttons from pStart.</summary>
    public void AddBtnEventsClick(int pStart, int pNum)
    {
        for (int i = pStart; i < pStart + pNum; i++)
            if (Button(i) is { } b) b.AddComponent<UIEventListener>().onClick = OnBtnClick;
    }

    /// <summary>Double-click handlers on pNum buttons from pStart.</summary>
    public void AddBtnEventsClickDouble(int pStart, int pNum)
    {
        for (int i = pStart; i < pStart + pNum; i++)
            if (Button(i) is { } b) b.AddComponent<CDoubleClick>().onDoubleClick = OnBtnClickDouble;
    }

    /// <summary>Button i: a direct child "ui_btn" + i of gBtn; button 0 among the children of gBtn's parent.</summary>
    GameObject? Button(int i)
    {
        if (gBtn == null || !gBtn) gBtn = GameObject;
        var holder = i == 0 ? gBtn.Transform.Parent : gBtn.Transform;
        if (holder == null) return null;
        var child = holder.Find(ButtonPrefix + i.ToString(CultureInfo.InvariantCulture));
        return child != null ? child.GameObject : null;
    }

    /// <summary>The button's 1-based index from its name; 0 (and a logged error) when the name holds no number.</summary>
    static int IndexOf(GameObject go)
    {
        var text = go.Name.Replace(ButtonPrefix, "", StringComparison.Ordinal);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n + 1;
        DB.LogError("UISkillButtonSystem: the button name \"" + go.Name + "\" holds no number; its event is dropped");
        return 0;
    }

    void OnBtnPress(GameObject go, bool pressed)
    {
        int index = IndexOf(go);
        if (index == 0) return;
        if (pressed) EventCall_SkillBtn_Press?.Invoke(index);
        else EventCall_SkillBtn_PressRelease?.Invoke(index);
    }

    void OnBtnClick(GameObject go)
    {
        int index = IndexOf(go);
        if (index != 0) EventCall_SkillBtn_Click?.Invoke(index);
    }

    void OnBtnClickDouble(GameObject go)
    {
        int index = IndexOf(go);
        if (index != 0) EventCall_SkillBtn_Click_Double?.Invoke(index);
    }

    /// <summary>The ring's angle about its forward axis (0..360), to a thousandth of a degree: the
    /// angle read back from the rotation carries float noise (150 reads as 149.99998), and the
    /// ring's steps and limits are compared exactly.</summary>
    internal static float RingAngle(Transform ring)
    {
        float z = MathF.Round(ring.LocalEulerAngles.Z, 3);
        return z >= 360f ? z - 360f : z;
    }

    protected override void Update()
    {
        float z = RingAngle(Transform);
        if (goArrowUp != null && goArrowUp)
        {
            bool show = z != limitUpAngle;
            if (goArrowUp.ActiveSelf != show) goArrowUp.SetActive(show);
        }
        if (goArrowDown != null && goArrowDown)
        {
            bool show = z != limitDownAngle && z != 360f - limitDownAngle;
            if (goArrowDown.ActiveSelf != show) goArrowDown.SetActive(show);
        }
    }
}
