// The toolkit's process-wide state as a whole: ToolkitState.Reset() gives a fresh engine world
// (EngineWorld.Reset) and a fresh toolkit in one call: no pointer, hover or selection, no
// generic listeners, the widgets' own hooks no texture or emoji source, and the text layout settings
// and label word replacements at their defaults.
using Engine;

namespace Toolkit;

public static class ToolkitState
{
    public static void Reset()
    {
        EngineWorld.Reset(); // destroys every widget, panel and camera, which leave their lists
        UICamera.ResetState();
        UICamera.onClick = UICamera.onDoubleClick = UICamera.onDragStart = UICamera.onDragEnd = null;
        UICamera.onHover = UICamera.onPress = UICamera.onSelect = null;
        UICamera.onScroll = null;
        UICamera.onDrag = null;
        UICamera.onDragOver = UICamera.onDragOut = UICamera.onDrop = null;
        UICamera.onKey = null;
        UICamera.genericEventHandler = null;
        UIToolkit.Hooks = new NoWidgetHooks();
        UIToolkit.Textures = null;
        UIDragDropItem.draggedItems.Clear();
        UILabel.replaceWordDic.Clear();
        UIPanel.clipOnCpu = true;
        UIPanel.submitToRenderer = true;
        UIText.font = null;
        UIText.fontSize = 16;
        UIText.spacingX = UIText.spacingY = 0f;
        UIText.rectWidth = UIText.rectHeight = 1000000f;
        UIText.maxLines = 0;
        UIText.encoding = true;
        UIText.alignment = TextAlignment.Left;
        UIText.tint = Color.White;
        UIText.symbols = null;
        UIText.hasEmojis = false;
        UIText.emojiProvider = null;
        UIText.emojiAlignment = EmojiAlignment.Top;
        UIToolkit.Emojis = null;
        UIText.bold = UIText.italic = false;
    }
}
