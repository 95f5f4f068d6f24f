// Makes and places a set of button items itself: m_nSize copies of an item template in lines of
// m_nLineCount items (0: one endless line) and, when m_nOnePage is positive, in pages of that
// many items standing side by side to the right, each m_nLineCount columns wide. Items are named
// after the template copy with "_" and their number (1, 2, 3 ...), which is also their button key.
//
// A change of size replaces the items: the former ones are destroyed with their list. The
// template copy a growth makes becomes the first new item (or is destroyed when a spare item
// takes its place), so no copy is left behind at the scene's root.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

[ComponentType]
public class CMonGrid : Behaviour
{
    public int m_nItemWidth = 116;
    public int m_nItemHeight = 116;
    public GameObject? m_sItemFileName;
    public int m_nSpaceRow = 32;
    public int m_nSpaceColumn = 10;
    public int m_nSize = 1;
    public List<GameObject> m_lstItems = new();
    public int m_nLineCount = 5;
    public int m_nBaseX;
    public int m_nBaseY;
    public int m_nOnePage = 20;
    public float m_nScale = 1f;
    public List<GameObject> m_lstItemPool = new();
    public GameObject? m_goFirst;
    public float m_fScaleW = 1f;
    public float m_fScaleH = 1f;

    public int size { get => m_nSize; set => m_nSize = value; }
    public int lineCount { get => m_nLineCount; set => m_nLineCount = value; }
    public int itemWidth { get => m_nItemWidth; set => m_nItemWidth = value; }
    public int itemHeight { get => m_nItemHeight; set => m_nItemHeight = value; }
    public int spaceRow { get => m_nSpaceRow; set => m_nSpaceRow = value; }
    public int spaceColumn { get => m_nSpaceColumn; set => m_nSpaceColumn = value; }
    public GameObject? itemPrefab { get => m_sItemFileName; set => m_sItemFileName = value; }
    public int baseX { get => m_nBaseX; set => m_nBaseX = value; }
    public int baseY { get => m_nBaseY; set => m_nBaseY = value; }
    public float scale { get => m_nScale; set => m_nScale = value; }
    public int onePage { get => m_nOnePage; set => m_nOnePage = value; }
    public List<GameObject> lstItems => m_lstItems;

    public void resetAll() => initData();

    public void resetPlace() => updateAllItemPlace();

    /// <summary>Nothing when the list holds m_nSize items; else new items in a new list.</summary>
    public void initData()
    {
        if (m_lstItems is not null && m_lstItems.Count == m_nSize) return;
        if (m_lstItems is not null)
            lock (m_lstItems)
            {
                foreach (var old in m_lstItems)
                    if (old) Destroy(old);
            }
        m_lstItems = new List<GameObject>();
        checkItem();
        updateAllItemPlace();
    }

    public void checkItem()
    {
        int d = m_lstItems.Count - m_nSize;
        if (d > 0) delItem(d);
        else if (d < 0) addItem(-d);
    }

    /// <summary>Removes and destroys the last items, at most as many as the list holds.</summary>
    public void delItem(int count)
    {
        lock (m_lstItems)
        {
            int n = Math.Min(m_lstItems.Count, count);
            for (int i = 0; i < n; i++)
            {
                var last = m_lstItems[^1];
                m_lstItems.RemoveAt(m_lstItems.Count - 1);
                if (last) Destroy(last);
            }
        }
    }

    public void addItem(int count)
    {
        if (!GameObject || count <= 0) return;
        if (m_sItemFileName is null || !m_sItemFileName)
        {
            DB.LogError("CMonGrid: the grid " + GameObject.Name + " has no item template");
            return;
        }
        var copy = Instantiate(m_sItemFileName);
        copy.Name += "_1";
        m_goFirst = copy;
        string pattern = copy.Name;
        lock (m_lstItems)
        {
            GameObject? first;
            if (m_lstItemPool.Count > 0)
            {
                first = m_lstItemPool[0];
                m_lstItemPool.RemoveAt(0);
                DestroyImmediate(copy); // a spare item stands in for the template copy
                m_goFirst = null;
            }
            else first = copy;
            if (first is null || !first) return;
            for (int i = 0; i < count; i++)
            {
                var item = i == 0 ? first : Instantiate(first);
                Place(item, pattern);
            }
        }
    }

    void Place(GameObject item, string pattern)
    {
        int number = m_lstItems.Count + 1;
        item.Name = pattern.Replace("_1", "_" + number, StringComparison.Ordinal);
        var button = item.GetComponent<UIButton>();
        if (button is not null) button.btnKey = item.Name;
        m_lstItems.Add(item);
        item.Transform.SetParent(Transform, false);
        setItemPlace(m_lstItems.Count - 1);
    }

    public void updateAllItemPlace()
    {
        lock (m_lstItems)
        {
            for (int i = 0; i < m_lstItems.Count; i++) setItemPlace(i);
        }
    }

    /// <summary>Puts item `index` in its cell; nothing when that item is gone.</summary>
    public void setItemPlace(int index)
    {
        if (index < 0 || index >= m_lstItems.Count) return;
        var item = m_lstItems[index];
        if (item is null || !item) return;
        int l = m_nLineCount, p = m_nOnePage;
        int w = m_nItemWidth + m_nSpaceRow, h = m_nItemHeight + m_nSpaceColumn;
        // a line length of 0 (or less) is one endless line
        int column = l > 0 ? index % l : index;
        int line, x;
        if (p <= 0)
        {
            line = l > 0 ? index / l : 0;
            x = column * w + m_nBaseX;
        }
        else
        {
            int page = index / p;
            line = l > 0 ? index % p / l : 0;
            x = column * w + m_nBaseX + page * (l * w);
        }
        int y = m_nBaseY - line * h;
        var t = item.Transform;
        t.LocalPosition = new Vector3(x, y, 0f);
        t.LocalScale = new Vector3(m_fScaleW, m_fScaleH, 1f);
    }
}
