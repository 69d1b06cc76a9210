/*
 * Shows two common pop-ups, a message dialog and a toast, each set up from a parameter record.
 * UIExtension hands the record to ViewController under the form's view name, and the form's Init
 * reads it back as the first data entry. The template builders at the end create the widget trees
 * in code and bind the widgets in a fixed order, which each form's Awake reads back by index, so
 * the two sides must change together. A dialog button runs its callback and may then close the
 * view, while a toast closes itself at the end of its tween sequence.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace PMCommon
{
    /// <summary>The ordered widgets a common form takes from its template by position.</summary>
    public class BoundWidgets : Component
    {
        /// <summary>
        /// The position is the contract between template and form: inserting or reordering an entry
        /// shifts the indices the form's Awake uses. A null entry can be stored, but Get rejects
        /// it.
        /// </summary>
        public List<Component?> Widgets = new();

        /// <summary>The bound widgets on a template's root; a root without them stops the form's set-up.</summary>
        public static BoundWidgets Of(GameObject root) =>
            root.GetComponent<BoundWidgets>() ?? throw new InvalidOperationException($"'{root.Name}': the form needs the template's bound widgets");

        /// <summary>Entry <paramref name="index"/> as a <typeparamref name="T"/>; a missing or wrong entry stops the form's set-up.</summary>
        public T Get<T>(int index) where T : Component
        {
            // The count is tested first, so a list that is too short reaches the descriptive
            // exception and not an indexing error. A null entry fails the type test as well; the
            // message tells the cases apart as "no entry", "nothing" or the type actually found.
            if (index >= Widgets.Count || Widgets[index] is not T widget)
                throw new InvalidOperationException(
                    $"'{GameObject.Name}': bound widget {index} must be a {typeof(T).Name}, found {(index < Widgets.Count ? Widgets[index]?.GetType().Name ?? "nothing" : "no entry")}");
            return widget;
        }
    }

    public class DialogParams
    {
        /// <summary>
        /// Layouts count from 1; a value outside 1 to 3, the default 0 included, leaves all three
        /// hidden.
        /// </summary>
        public int Mode;
        public string? Title;
        /// <summary>
        /// Zero or less keeps the size the label already has; MessageFontSize works the same way.
        /// </summary>
        public int TitleFontSize;
        public string? Message;
        public int MessageFontSize;
        public bool PauseGame;
        /// <summary>
        /// An HTML colour string. It reaches only the confirm button of layout 2, the one image
        /// that DialogForm collects.
        /// </summary>
        public string? ConfirmBgColor;
        public string? ConfirmoutlineColor;
        public string? ConfirmText;
        public Action<object?>? OnClickConfirm;
        public string? CancelText;
        public Action<object?>? OnClickCancel;
        public Action<object?>? OnClickClose;
        public string? OtherText;
        public Action<object?>? OnClickOther;
        /// <summary>
        /// When false, a button click runs its callback and leaves the dialog open, so the caller
        /// has to close it.
        /// </summary>
        public bool AutoClose = true;
        public string? UserData;
        /// <summary>
        /// Selects the ViewController call that closes the dialog, so it has to agree with how the
        /// view was opened; OpenDialogTop sets it.
        /// </summary>
        public bool IsTopShow;
    }

    public class ToastParams
    {
        public string? Msg;
        /// <summary>
        /// Scales the fade-in and the hold, not the fixed 0.3 s slide at the end; zero or less
        /// counts as 2.
        /// </summary>
        public float Time;
    }

    /// <summary>The base of the common forms; it only forwards to the screen base.</summary>
    public class UIFormBase : View
    {
        public override void Init(object?[] data) => base.Init(data);

        public override void Close() => base.Close();
    }

    /// <summary>
    /// The message dialog with three button layouts. Widgets by position of the template's bound list: 0 title
    /// background, 1 title, 2 message, 3 layout 1, 4 its confirm label, 5 layout 2, 6 its cancel label, 7 its
    /// confirm image, 8 its confirm label, 9 layout 3, 10 its confirm label.
    /// </summary>
    public class DialogForm : UIFormBase
    {
        public const string ViewName = "DialogForm";

        private Image? m_TitleBg;
        private Text? m_Title;
        private Text? m_Message;
        private readonly List<GameObject> m_Layouts = new();
        private readonly List<Text> m_ConfirmTexts = new();
        private readonly List<Image> m_ConfirmImages = new();
        private readonly List<Text> m_CancelTexts = new();
        private readonly List<Text> m_OtherTexts = new();
        private Action<object?>? m_OnConfirm, m_OnCancel, m_OnClose;
        // The form has no "other" button: the record's other callback is never taken over.
        private readonly Action<object?>? m_OnOther = null;
        private bool m_AutoClose = true;
        private bool m_IsTop;

        public int DialogMode { get; private set; } = 1;
        public bool PauseGame { get; private set; }
        public object? UserData { get; private set; }

        /// <summary>
        /// Needs the bound list to be complete before the object first becomes active, since a
        /// missing or wrongly typed entry throws here. The layouts are bound as RectTransforms only
        /// to reach their objects, which Show switches on and off.
        /// </summary>
        protected override void Awake()
        {
            var w = BoundWidgets.Of(GameObject);
            m_TitleBg = w.Get<Image>(0);
            m_Title = w.Get<Text>(1);
            m_Message = w.Get<Text>(2);
            m_Layouts.AddRange(new[] { w.Get<RectTransform>(3).GameObject, w.Get<RectTransform>(5).GameObject, w.Get<RectTransform>(9).GameObject });
            m_ConfirmTexts.AddRange(new[] { w.Get<Text>(4), w.Get<Text>(8), w.Get<Text>(10) });
            m_ConfirmImages.Add(w.Get<Image>(7));
            m_CancelTexts.Add(w.Get<Text>(6));
        }

        public override void Init(object?[] data)
        {
            base.Init(data);
            // Missing data or an entry of another type becomes null, which Show answers with a
            // warning, leaving the form as it was.
            Show(data.Length > 0 ? data[0] as DialogParams : null);
        }

        public void Show(DialogParams? p)
        {
            if (p == null)
            {
                Log.Warning("DialogParams is invalid.");
                return;
            }
            DialogMode = p.Mode;
            UserData = p.UserData;
            // Mode 2 turns on index 1 (layout 2) and turns the other two off.
            for (int i = 0; i < m_Layouts.Count; i++) m_Layouts[i].SetActive(i + 1 == DialogMode);
            m_Message?.GameObject.SetActive(true);
            if (m_Title != null)
            {
                m_Title.Value = p.Title ?? "";
                if (p.TitleFontSize > 0) m_Title.FontSize = p.TitleFontSize;
            }
            if (m_Message != null)
            {
                // Turns a backslash followed by the letter n, as two typed characters, into a real
                // line break, so texts that carry the escape literally still wrap.
                m_Message.Value = (p.Message ?? "").Replace("\\n", "\n");
                if (p.MessageFontSize > 0) m_Message.FontSize = p.MessageFontSize;
            }
            PauseGame = p.PauseGame;
            // An empty or unreadable colour leaves the confirm images as the template made them.
            if (Color.TryParseHtml(p.ConfirmBgColor, out var colour))
                foreach (var image in m_ConfirmImages) image.Color = colour;
            // A null or empty text falls back to the localized default, so a label is not left
            // blank or showing the previous caller's wording.
            foreach (var t in m_ConfirmTexts) t.Value = string.IsNullOrEmpty(p.ConfirmText) ? TemplateWidgets.Localized("OK") : p.ConfirmText;
            m_OnConfirm = p.OnClickConfirm;
            foreach (var t in m_CancelTexts) t.Value = string.IsNullOrEmpty(p.CancelText) ? TemplateWidgets.Localized("Cancel") : p.CancelText;
            m_OnCancel = p.OnClickCancel;
            m_OnClose = p.OnClickClose;
            m_AutoClose = p.AutoClose;
            m_IsTop = p.IsTopShow;
        }

        public void OnConfirmButtonClick() => Click(m_OnConfirm, true);

        public void OnCancelButtonClick() => Click(m_OnCancel, true);

        public void OnCloseButtonClick() => Click(m_OnClose, true);

        /// <summary>
        /// With a null callback and no sound, a click here comes down to the automatic close.
        /// </summary>
        public void OnOtherButtonClick() => Click(m_OnOther, false);

        /// <summary>One handler for every button, by the button object's name.</summary>
        public void OnButtonClick(Button button)
        {
            // The match is case-sensitive and the first hit wins, so a name holding both "Confirm"
            // and "Close" counts as confirm; a name with none of the three words does nothing.
            var name = button.GameObject.Name;
            if (name.Contains("Confirm", StringComparison.Ordinal)) OnConfirmButtonClick();
            else if (name.Contains("Cancel", StringComparison.Ordinal)) OnCancelButtonClick();
            else if (name.Contains("Close", StringComparison.Ordinal)) OnCloseButtonClick();
        }

        private void Click(Action<object?>? callback, bool sound)
        {
            if (sound) SoundMgr.Instance?.PlayButtonSound();
            // Runs before the close because Close clears UserData. The auto-close flag is read
            // only afterwards, so a callback that calls Show on this same form decides with its
            // new record whether the form stays open.
            callback?.Invoke(UserData);
            if (!m_AutoClose) return;
            if (m_IsTop) ViewController.CloseTopView(GameObject);
            else ViewController.CloseView(GameObject, 0);
        }

        /// <summary>
        /// Resets what the form shows and drops the confirm and cancel callbacks with the user
        /// data, so the form no longer holds on to those caller objects. It does not ask
        /// ViewController to remove the view; Click does that.
        /// </summary>
        public override void Close()
        {
            base.Close();
            DialogMode = 1;
            if (m_Title != null) m_Title.Value = "";
            if (m_Message != null) m_Message.Value = "";
            PauseGame = false;
            UserData = null;
            foreach (var t in m_ConfirmTexts) t.Value = TemplateWidgets.Localized("OK");
            m_OnConfirm = null;
            foreach (var t in m_CancelTexts) t.Value = TemplateWidgets.Localized("Cancel");
            m_OnCancel = null;
        }
    }

    /// <summary>A short notice that fades in, holds and slides away by itself. Widgets: 0 root, 1 icon, 2 message.</summary>
    public class ToastForm : UIFormBase
    {
        public const string ViewName = "ToastForm";

        /// <summary>
        /// Set by the template and not taken from the bound list; ShowToast returns early without
        /// it.
        /// </summary>
        public CanvasGroup? Group;
        private RectTransform? m_Root;
        private Text? m_Message;

        protected override void Awake()
        {
            var w = BoundWidgets.Of(GameObject);
            m_Root = w.Get<RectTransform>(0);
            // The result is dropped on purpose: the call only checks that entry 1 exists and is a
            // RectTransform, and throws otherwise.
            w.Get<RectTransform>(1);
            m_Message = w.Get<Text>(2);
        }

        public override void Init(object?[] data)
        {
            base.Init(data);
            if (data.Length > 0 && data[0] is ToastParams p) ShowToast(p);
        }

        public void ShowToast(ToastParams p)
        {
            var t = p.Time > 0 ? p.Time : 2f;
            if (Group == null || m_Root == null) return;
            Group.Alpha = 0;
            // An empty message keeps the text already on the label.
            if (!string.IsNullOrEmpty(p.Msg) && m_Message != null) m_Message.Value = p.Msg;
            var moving = Group.Transform;
            // With t = 2 the toast fades in for 0.4 s, holds for 1 s, then moves to y 200 while
            // fading out for 0.3 s, 1.7 s in all before Close runs. The move and the last fade
            // overlap because the fade is joined, not appended. The target is m_Root, although the
            // group's transform is what moves, so that Close can find the sequence.
            Tween.Sequence()
                .Append(Group.FadeTo(1, 0.2f * t))
                .AppendInterval(0.5f * t)
                .Append(moving.MoveAnchoredYTo(200, 0.3f))
                .Join(Group.FadeTo(0, 0.3f))
                .AppendCallback(Close)
                .SetTarget(m_Root);
        }

        public override void Close()
        {
            // Stops a sequence still running when the toast is closed early; otherwise its last
            // step would call Close again later.
            if (m_Root != null) Tween.Kill(m_Root);
            base.Close();
            ViewController.CloseView(GameObject, 0);
        }
    }

    public static class UIExtension
    {
        public const int TopDialogOrder = 300;

        public static void OpenToast(ToastParams p) => ViewController.ShowView(ToastForm.ViewName, false, new object[] { p });

        public static void OpenDialog(DialogParams p) => ViewController.ShowView(DialogForm.ViewName, false, new object[] { p });

        /// <summary>An overlay dialog: always at order 300, whatever order is asked for.</summary>
        public static void OpenDialogTop(DialogParams p, int order)
        {
            // Has to be set before the view is shown, because the form copies it in Show and later
            // uses it to pick CloseTopView. It is written into the caller's own record and stays
            // set there.
            p.IsTopShow = true;
            ViewController.ShowTopView(DialogForm.ViewName, TopDialogOrder, false, new object[] { p });
        }
    }
}

/// <summary>
/// Builds the dialog's widget tree. The form is added before the buttons because their click
/// handlers are methods of that instance. The three layouts share the same panel area, and the form
/// shows at most one of them at a time.
/// </summary>
public sealed class DialogFormTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + PMCommon.DialogForm.ViewName + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(PMCommon.DialogForm.ViewName, parent);
        // Built inactive: the form takes its widgets when it wakes, after they are all bound.
        root.SetActive(false);
        var bound = root.AddComponent<PMCommon.BoundWidgets>();
        TemplateWidgets.Dim(root.Transform);
        var panel = TemplateWidgets.Panel(root.Transform, "Root", Vector2.Zero, new Vector2(900, 760), UiColors.Panel).Transform;
        var titleBg = TemplateWidgets.Panel(panel, "TitleBg", new Vector2(0, 290), new Vector2(820, 130), UiColors.PanelLight);
        var title = TemplateWidgets.Label(panel, "Title", "", new Vector2(0, 290), new Vector2(800, 120), 64, UiColors.Gold);
        var message = TemplateWidgets.Label(panel, "Message", "", new Vector2(0, 40), new Vector2(800, 320), 52, UiColors.Text);
        var form = root.AddComponent<PMCommon.DialogForm>();
        var layout1 = TemplateBuild.Stretch(panel, "Layout1");
        var ok1 = TemplateWidgets.Button(layout1, "Confirm", new Vector2(0, -260), new Vector2(420, 140), UiColors.Green, TemplateWidgets.Localized("OK"), form.OnConfirmButtonClick);
        var layout2 = TemplateBuild.Stretch(panel, "Layout2");
        var cancel2 = TemplateWidgets.Button(layout2, "Cancel", new Vector2(-200, -260), new Vector2(360, 140), UiColors.PanelLight, TemplateWidgets.Localized("Cancel"), form.OnCancelButtonClick);
        var ok2 = TemplateWidgets.Button(layout2, "Confirm", new Vector2(200, -260), new Vector2(360, 140), UiColors.Green, TemplateWidgets.Localized("OK"), form.OnConfirmButtonClick);
        var layout3 = TemplateBuild.Stretch(panel, "Layout3");
        var ok3 = TemplateWidgets.Button(layout3, "Confirm", new Vector2(0, -260), new Vector2(420, 140), UiColors.Blue, TemplateWidgets.Localized("OK"), form.OnConfirmButtonClick);
        // Sits on the panel and not in a layout, so it stays visible in every mode.
        TemplateWidgets.Button(panel, "Close", new Vector2(390, 330), new Vector2(100, 100), UiColors.PanelLight, "\u00D7", form.OnCloseButtonClick, 66);
        // Relies on each button having a child named "Text" with a Text component; without it the
        // build fails here with a null reference.
        Text LabelOf(PMCommon.NormalClickButton b) => b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // The order must match the indices in DialogForm.Awake: the title background is 0 and the
        // label of ok3 is 10. Only ok2 adds its image, at 7, just before its label at 8.
        bound.Widgets.AddRange(new Component?[]
        {
            titleBg, title, message, layout1, LabelOf(ok1), layout2, LabelOf(cancel2), ok2.GetComponent<Image>(), LabelOf(ok2), layout3, LabelOf(ok3),
        });
        root.SetActive(true);
        return root;
    }
}

/// <summary>
/// Builds the toast: a root that stays in place and a box inside it that carries the CanvasGroup,
/// so fading and sliding affect the box and its children.
/// </summary>
public sealed class ToastFormTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + PMCommon.ToastForm.ViewName + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(PMCommon.ToastForm.ViewName, parent);
        // Keeps ToastForm.Awake from running until the three widgets are bound and Group is set;
        // activating the root at the end lets it run.
        root.SetActive(false);
        var bound = root.AddComponent<PMCommon.BoundWidgets>();
        var box = TemplateWidgets.Panel(root.Transform, "Toast", new Vector2(0, 0), new Vector2(860, 150), new Color(0.05f, 0.06f, 0.12f, 0.9f)).Transform;
        var group = box.GameObject.AddComponent<CanvasGroup>();
        var icon = TemplateBuild.Node(box, "Icon", new Vector2(-360, 0), new Vector2(80, 80));
        var msg = TemplateWidgets.Label(box, "Message", "", new Vector2(40, 0), new Vector2(720, 130), 48, UiColors.Text);
        // Matches ToastForm.Awake: root 0, icon 1, message 2. The icon node is empty here but must
        // stay, since the form checks for it.
        bound.Widgets.AddRange(new Component?[] { root.Transform, icon, msg });
        var form = root.AddComponent<PMCommon.ToastForm>();
        form.Group = group;
        root.SetActive(true);
        return root;
    }
}
