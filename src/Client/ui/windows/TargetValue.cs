// Sets one property of a view's component named by type and property, for the window manager's
// setValue. A fixed table says which names exist and how the loosely typed value is converted:
// text as is, integers and floats parsed from the value's text form in the invariant culture,
// booleans, colours and vectors unboxed. An unknown name is logged and ignored; a value of the
// wrong kind, or a text that does not parse, fails the caller's call with an exception (nothing
// is set). An input field's value can be a password: it is never written out, in the log or in
// an exception's message.
using System.Globalization;
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.UI;

/// <summary>
/// Routes a call from setValue, by type name, to the setter of one component kind; that setter
/// picks the property and passes the value through Text, Int, Float or Unbox on its way into the
/// assignment. A converter throws while the right-hand side is still being evaluated, so the
/// component keeps its old value. A component that is null or not of the named type is skipped
/// without a log line, unlike an unknown type or property name. Values reach log lines and
/// exception messages through Shown or the mask. No state is kept between calls.
/// </summary>
public class TargetValue
{
    /// <summary>
    /// Used both as the dispatch label and by the type-name overload of Shown, so that masking and
    /// dispatch agree on which name means an input field.
    /// </summary>
    public const string InputFieldType = "UIInput";
    const string Hidden = "******";

    public TargetValue() { }

    /// <summary>
    /// The type name chooses the setter and the cast checks it: "UILabel" with a component of
    /// another class gives null from the cast, and setLabel then returns without doing anything. A
    /// null property becomes an empty name, which matches no case and is logged as unknown.
    /// </summary>
    public static void setValue(Component? comp, string? strType, string? strProperty, object? value)
    {
        string property = strProperty ?? "";
        switch (strType)
        {
            case "UILabel": setLabel(comp as UILabel, property, value); break;
            case InputFieldType: setInput(comp as UIInput, property, value); break;
            case "UISprite": setSprite(comp as UISprite, property, value); break;
            case "UIButton": setButton(comp as UIButton, property, value); break;
            case "Transform": setTransform(comp as Transform, property, value); break;
            case "UISlider": setSlider(comp as UISlider, property, value); break;
            case "UIToggle": setToggle(comp as UIToggle, property, value); break;
            case "UIScrollView": setScrollView(comp as UIScrollView, property, value); break;
            case "UISpriteAnimation": setSpriteAnimation(comp as UISpriteAnimation, property, value); break;
            case "UIGrid": setGrid(comp as UIGrid, property, value); break;
            case "UIWidget": setWidget(comp as UIWidget, property, value); break;
            case "UITexture": setTexture(comp as UITexture, property, value); break;
            case "UIPanel": setPanel(comp as UIPanel, property, value); break;
            // Both model names share one branch, and the component is passed uncast because the
            // preview service, not this class, decides what it can set.
            case "CAvatarModel":
            case "CEffectModel": setModel(comp, property, value); break;
            default:
                // The type name is unknown here and says nothing about the component, so the
                // component itself is tested as well: an input field passed under a wrong type
                // name still has its value masked.
                DB.LogError("no this target value -----type:" + strType + "------property:" + property + "------value:" + (comp is UIInput ? Hidden : Shown(strType, value)));
                break;
        }
    }

    /// <summary>
    /// Sizes and spacings go through Int, so a double of 12.0 is taken as 12 while 12.5 throws. The
    /// colour must arrive as a boxed Color; its text form is not parsed.
    /// </summary>
    public static void setLabel(UILabel? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "text": c.text = Text(value, c); break;
            case "spacingX": c.spacingX = Int(value, c); break;
            case "spacingY": c.spacingY = Int(value, c); break;
            case "fontSize": c.fontSize = Int(value, c); break;
            case "color": c.color = Unbox<Color>(value, c); break;
            case "enabled": c.Enabled = Unbox<bool>(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    /// <summary>
    /// The failure and unknown-property paths receive the component, which is how Shown knows to
    /// mask the value. A new property should use the same helpers to keep that true.
    /// </summary>
    public static void setInput(UIInput? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "value": c.value = Text(value, c); break;
            case "isSelected": c.isSelected = Unbox<bool>(value, c); break;
            case "selectAllTextOnFocus": c.selectAllTextOnFocus = Unbox<bool>(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    public static void setSprite(UISprite? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "enabled": c.Enabled = Unbox<bool>(value, c); break;
            case "color": c.color = Unbox<Color>(value, c); break;
            case "alpha": c.alpha = Float(value, c); break;
            case "width": c.width = Int(value, c); break;
            case "height": c.height = Int(value, c); break;
            case "spriteName": c.spriteName = Text(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    public static void setButton(UIButton? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "normalSprite": c.normalSprite = Text(value, c); break;
            case "btnKey": c.btnKey = Text(value, c); break;
            case "eventID": c.eventID = Text(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    /// <summary>
    /// Each case replaces a whole vector and needs a boxed System.Numerics.Vector3; there is no way
    /// to set a single axis, and another vector type throws.
    /// </summary>
    public static void setTransform(Transform? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "position": c.Position = Unbox<Vector3>(value, c); break;
            case "localPosition": c.LocalPosition = Unbox<Vector3>(value, c); break;
            case "localScale": c.LocalScale = Unbox<Vector3>(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    /// <summary>
    /// "value" is a number here but a boolean in setToggle, so the same property name takes
    /// different kinds of value depending on the type name.
    /// </summary>
    public static void setSlider(UISlider? c, string property, object? value)
    {
        if (c == null) return;
        if (property == "value") c.value = Float(value, c);
        else Unknown(c, property, value);
    }

    public static void setToggle(UIToggle? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "value": c.value = Unbox<bool>(value, c); break;
            case "enabled": c.Enabled = Unbox<bool>(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    public static void setScrollView(UIScrollView? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "scrollX": c.scrollX = Float(value, c); break;
            case "scrollY": c.scrollY = Float(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    public static void setSpriteAnimation(UISpriteAnimation? c, string property, object? value)
    {
        if (c == null) return;
        if (property == "namePrefix") c.namePrefix = Text(value, c);
        else Unknown(c, property, value);
    }

    /// <summary>
    /// Takes a boxed bool only; the number 1 or the text "true" throws in Unbox.
    /// </summary>
    public static void setGrid(UIGrid? c, string property, object? value)
    {
        if (c == null) return;
        if (property == "repositionNow") c.repositionNow = Unbox<bool>(value, c);
        else Unknown(c, property, value);
    }

    public static void setWidget(UIWidget? c, string property, object? value)
    {
        if (c == null) return;
        if (property == "alpha") c.alpha = Float(value, c);
        else Unknown(c, property, value);
    }

    public static void setTexture(UITexture? c, string property, object? value)
    {
        if (c == null) return;
        switch (property)
        {
            case "textureName": c.textureName = Text(value, c); break;
            case "alpha": c.alpha = Float(value, c); break;
            default: Unknown(c, property, value); break;
        }
    }

    public static void setPanel(UIPanel? c, string property, object? value)
    {
        if (c == null) return;
        if (property == "alpha") c.alpha = Float(value, c);
        else Unknown(c, property, value);
    }

    /// <summary>A unit preview or the effect camera's model, through the services object.</summary>
    public static void setModel(Component? c, string property, object? value)
    {
        if (c == null) return;
        // SetValue answers false when it did not take the property, and only then is the name
        // logged as unknown.
        if (!ClientServices.Current.PreviewModels.SetValue(c, property, value)) Unknown(c, property, value);
    }

    // ---- conversions ------------------------------------------------------------------------

    static void Unknown(Component c, string property, object? value) =>
        DB.LogError("no this target value -----type:" + c.GetType().Name + "------property:" + property + "------value" + Shown(c, value));

    /// <summary>
    /// Accepts a string and nothing else: null or a number throws instead of being turned into
    /// text. An empty string is a valid value.
    /// </summary>
    static string Text(object? value, Component c) =>
        value as string ?? throw Failure(c, "a text", value);

    /// <summary>
    /// Parses the text form, so an int 5, a double 5.0 and the text " 5 " all give 5. A fraction, a
    /// bool, null (empty text) or a number outside the int range throws.
    /// </summary>
    static int Int(object? value, Component c) =>
        int.TryParse(TextForm(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw Failure(c, "an integer", value);

    /// <summary>
    /// The invariant culture fixes the point as decimal sign on any machine: "1.5" and "2e3" parse,
    /// "1,5" throws because thousands separators are not allowed. Null throws too, its text being
    /// empty.
    /// </summary>
    static float Float(object? value, Component c) =>
        float.TryParse(TextForm(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw Failure(c, "a number", value);

    /// <summary>
    /// Matches the exact boxed type with no numeric or text conversion. Null never matches a
    /// struct, so it ends in the exception as well.
    /// </summary>
    static T Unbox<T>(object? value, Component c) where T : struct =>
        value is T v ? v : throw Failure(c, "a " + typeof(T).Name, value);

    /// <summary>
    /// Formattable values are written in the invariant culture so that Int and Float can read them
    /// back; under a comma culture 1.5 would otherwise become "1,5" and fail to parse.
    /// </summary>
    static string TextForm(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Builds the exception without throwing it, so the converters can use it in a throw
    /// expression.
    /// </summary>
    static ArgumentException Failure(Component c, string wanted, object? value) =>
        new("setValue " + c.GetType().Name + ": " + wanted + " was expected, not " + Shown(c, value));

    /// <summary>
    /// Goes by the component, for callers that have already cast it.
    /// </summary>
    static string Shown(Component c, object? value) => c is UIInput ? Hidden : TextForm(value);

    static string Shown(string? type, object? value) => type == InputFieldType ? Hidden : TextForm(value);
}
