using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Switches a button between looks: whether it can be pressed, its image's sprite and colour, which of its children show, and
/// the labels its owner writes. Looks are chosen by id; an id out of range is clamped to the nearest look.
/// </summary>
public class ButtonOutlook : Script
{
    /// <summary>One look of the button.</summary>
    [Serializable]
    public class Outlook
    {
        public bool isInteractable;
        public Sprite? sprite;
        public Color color = Color.White;
        public List<SceneObject> gosToActivate = new();
        public List<Text> texts = new();
    }

    public List<Outlook> outlooks = new();
    public int defaultOutlookId;
    public Button? button;
    private Outlook? currentOutlook;
    private int currentOutlookId;
    private bool isButtonAttached;
    private List<SceneObject> childObjects = new();
    private bool isCheckedOutlookInitialization;

    /// <summary>Id of the look in force.</summary>
    public int CurrentOutlookId => currentOutlookId;

    protected override void Awake()
    {
        if (CheckInitialization()) SetDefaultOutlook();
    }

    private bool CheckInitialization()
    {
        if (isCheckedOutlookInitialization) return true;
        if (outlooks.Count > 0)
        {
            isCheckedOutlookInitialization = true;
            return true;
        }

        Log.Error("Outlooks not initialized");
        return false;
    }

    private void SetDefaultOutlook()
    {
        currentOutlookId = Math.Clamp(defaultOutlookId, 0, outlooks.Count - 1);
        SetOutlook(defaultOutlookId, true);
    }

    /// <summary>Applies look <paramref name="id"/>; unless <paramref name="forced"/>, nothing happens when it is already in force.</summary>
    public void SetOutlook(int id, bool forced)
    {
        if (!CheckInitialization()) return;
        id = Math.Clamp(id, 0, outlooks.Count - 1);
        if (!forced && id == currentOutlookId) return;
        if (!isButtonAttached && !AttachButton()) return;

        currentOutlook = outlooks[id];
        currentOutlookId = id;
        button!.Interactable = currentOutlook.isInteractable;
        if (button.TargetGraphic is Image image)
        {
            image.Sprite = currentOutlook.sprite;
            image.Color = currentOutlook.color;
        }

        for (var i = 0; i < childObjects.Count; i++)
            if (childObjects[i].IsAlive) childObjects[i].SetActive(false);
        var shown = currentOutlook.gosToActivate;
        for (var i = 0; i < shown.Count; i++)
            if (shown[i] is { IsAlive: true }) shown[i].SetActive(true);
    }

    // The children to hide at each change are those shown when the first look is applied.
    private bool AttachButton()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error("Button not attached for ButtonOutlook " + Name);
            return false;
        }

        isButtonAttached = true;
        childObjects.Clear();
        foreach (var child in SceneObject.GetComponentsInChildren<Transform>())
            if (child.SceneObject != SceneObject) childObjects.Add(child.SceneObject);
        return true;
    }

    /// <summary>Writes label <paramref name="textId"/> of the look in force; nothing when there is no such label.</summary>
    public void ChangeCurrentOutlookText(int textId, string text)
    {
        var texts = currentOutlook?.texts;
        if (texts == null || textId < 0 || textId >= texts.Count || texts[textId] is not { IsAlive: true } label) return;
        label.Content = text;
    }
}
