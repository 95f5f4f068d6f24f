// Gives the label on its object a filtering emoji provider over the default one: the pictures
// named in hiddenEmojis (a picture name, or a part of one, or a whole "[#..]" sequence) stay text.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class AddFilter : Behaviour
{
    /// <summary>Names of the pictures to hide (matched inside the picture name and the sequence).</summary>
    public string[] hiddenEmojis = ["doge"];

    protected override void Start()
    {
        var label = GameObject.GetComponent<UILabel>();
        if (label is null)
        {
            Debug.LogError("AddFilter: no label on " + GameObject.Name);
            return;
        }
        label.emojiProvider = new FilterEmojiProvider(DefaultEmojiProvider.instance, Keep);
    }

    bool Keep(string text, UISymbol symbol)
    {
        foreach (var name in hiddenEmojis)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (symbol.spriteName.Contains(name, StringComparison.Ordinal) || symbol.sequence.Contains(name, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
