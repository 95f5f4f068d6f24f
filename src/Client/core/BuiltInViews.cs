// The built-in start-up views, made in code: the transition view "ui_trans" (background,
// image, text), the loading bar "ui_loadSlider" (background, tips, bar with its percentage) and
// the two alert windows (message, OK button with its label, and for the confirm window a cancel
// button). Only the child names are relied on by the code that uses them.
using System.Numerics;
using Engine;

public static class BuiltInViews
{
    /// <summary>A new object tree for the view, or null for a name that is not built in.</summary>
    public static GameObject? Build(string assetName) => assetName switch
    {
        "ui_trans" => Trans(),
        "ui_loadSlider" => LoadSlider(),
        "ui_sure_alertWin_com" => Alert(withCancel: true),
        "ui_sure_alertWin_com_err" => Alert(withCancel: false),
        _ => null,
    };

    static GameObject Node(string name, GameObject? parent, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    static GameObject Trans()
    {
        var root = Node("ui_trans", null);
        Node("trans_bg", root).AddComponent<StartupTexture>();
        Node("trans_img", root).AddComponent<StartupTexture>();
        Node("trans_txt", root, new Vector3(0, -300, 0)).AddComponent<StartupLabel>();
        return root;
    }

    static GameObject LoadSlider()
    {
        var root = Node("ui_loadSlider", null);
        Node("ui_bg", root).AddComponent<StartupTexture>();
        Node("ui_lbTips", root, new Vector3(0, -260, 0)).AddComponent<StartupLabel>();
        var bar = Node("ui_progress", root, new Vector3(0, -300, 0));
        bar.AddComponent<StartupProgress>();
        Node("ui_lbPercent", bar).AddComponent<StartupLabel>();
        return root;
    }

    static GameObject Alert(bool withCancel)
    {
        var root = Node(withCancel ? "ui_sure_alertWin_com" : "ui_sure_alertWin_com_err", null);
        Node("ui_noticeLb", root, new Vector3(0, 40, 0)).AddComponent<StartupLabel>();
        var ok = Node("ui_btnOk", root, new Vector3(0, -100, 0));
        ok.AddComponent<StartupButton>();
        Node("ui_lblOK", ok).AddComponent<StartupLabel>().text = "确定";
        if (withCancel)
        {
            var cancel = Node("ui_btnCancel", root, new Vector3(-135, -100, 0));
            cancel.AddComponent<StartupButton>();
            Node("ui_lblCancel", cancel).AddComponent<StartupLabel>().text = "取消";
        }
        return root;
    }
}
