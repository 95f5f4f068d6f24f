// A strike-through line as long as another label's text: its own label shows "[s]", n spaces and
// "[-]", with n = prefix + (characters of the target's text) × spaceRadio + subfix, rewritten only
// when n changes or a reset is asked for.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CLabelLine : Behaviour
{
    public UILabel? targetLbl;
    public int prefix;
    public int subfix;
    public int spaceRadio = 2;
    public bool isResetNow;
    public UILabel? mSelf;
    public float mLastLength;

    protected override void Start()
    {
        mSelf = GetComponent<UILabel>();
        if (mSelf == null || targetLbl == null) Enabled = false;
    }

    protected override void Update()
    {
        if (mSelf == null || targetLbl == null) return;
        int n = prefix + (targetLbl.text ?? "").Length * spaceRadio + subfix;
        if (!isResetNow && n == mLastLength) return;
        isResetNow = false;
        mLastLength = n;
        mSelf.text = "[s]" + (n > 0 ? new string(' ', n) : "") + "[-]";
    }
}
