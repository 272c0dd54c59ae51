using Ropeway.Game.Data;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>
/// The level list: one button per level, built from a template the first time the list is
/// shown, its locks refreshed every time it is shown again.
/// </summary>
public sealed class UILevels : UIScreen
{
    /// <summary>Buttons the pool makes before the list needs them; it makes more on demand.</summary>
    public const int ButtonsMadeAhead = 10;

    /// <summary>The button template; its root carries a <see cref="Level"/>.</summary>
    public Template? prefLevel;

    /// <summary>Where the buttons go; its layout arranges them.</summary>
    public Transform? tfLevels;

    /// <summary>The highest level a click may start, as of the last refresh.</summary>
    public int levelUnlock;

    /// <summary>The buttons in level order: entry 0 is level 1. Null until the list is built.</summary>
    public List<Level>? btnLevels;

    /// <summary>The way back from the list; optional.</summary>
    public Button? btnHome;

    protected override void Awake()
    {
        base.Awake();
        btnHome?.onClick.AddListener(btnHomeOnClick);
    }

    // The activation that comes with the first show finds no buttons yet; the build refreshes itself.
    protected override void OnEnable()
    {
        UpdateUnlockLevels();
        ShowCurrentLevel();
    }

    protected override void Start()
    {
        var template = SceneFields.Require(this, prefLevel, nameof(prefLevel));
        var container = SceneFields.Require(this, tfLevels, nameof(tfLevels));
        var pool = ObjectPool.For(Scene);
        pool.CreatePool(template, ButtonsMadeAhead);
        container.ClearChild();

        btnLevels = [];
        Action<int> onClick = BtnLevelClick;
        int totalLevel = DataManager.instance!.gameConfig.totalLevel;
        for (int number = 1; number <= totalLevel; number++)
        {
            var button = pool.Spawn<Level>(template);
            button.Init(number, container, onClick);
            btnLevels.Add(button);
        }

        UpdateUnlockLevels();
        ShowCurrentLevel();
    }

    /// <summary>
    /// Scrolls the list so the level last started (or, before any, the highest unlocked) stands in
    /// the middle of the view, as far as the list's ends allow: with many levels it may lie rows
    /// below the first screenful.
    /// </summary>
    void ShowCurrentLevel()
    {
        if (btnLevels == null || btnLevels.Count == 0 || tfLevels == null)
            return;
        var scroll = tfLevels.SceneObject.GetComponentInParent<ScrollRect>();
        var view = scroll?.Viewport;
        if (scroll == null || view == null)
            return;
        int current = DataManager.GetPlayerData().currentLevel;
        int level = Math.Clamp(current >= 1 ? current : levelUnlock, 1, btnLevels.Count);
        var button = btnLevels[level - 1].GetComponent<RectTransform>();
        if (button == null)
            return;
        // The grid places new buttons in the UI's layout pass; place them now to measure them.
        Engine.Ui.Layout();
        var at = button.ScreenRect();
        var window = view.ScreenRect();
        scroll.DragBy(at.Center, window.Center);
    }

    void UpdateUnlockLevels()
    {
        if (btnLevels == null || btnLevels.Count == 0)
            return;
        levelUnlock = Math.Max(1, DataManager.GetPlayerData().levelUnlocked);
        // The buttons are built once; a level count that grew since has no buttons to refresh.
        int count = Math.Min(DataManager.instance!.gameConfig.totalLevel, btnLevels.Count);
        for (int i = 1; i <= count; i++)
        {
            if (i > levelUnlock)
                btnLevels[i - 1].Lock();
            else
                btnLevels[i - 1].Unlock();
        }
    }

    public void btnHomeOnClick() => GameManager.instance!.ShowHome();

    void BtnLevelClick(int level)
    {
        if (level <= levelUnlock)
            GameManager.instance!.Play(level);
    }
}
