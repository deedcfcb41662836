using System.Globalization;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>One row of the missions screen: what to do, the prize, and the progress or the prize's state.</summary>
public sealed class DailyMissionPrefab : Behaviour
{
    public const string ProgressFormat = "[FF0000FF]{0}[-][ffffff]/{1}[-]";
    /// <summary>The progress as the row shows it: the same two numbers in the palette's Flare light and Text.</summary>
    public const string ShownFormat = "[FF9470FF]{0}[-][F5F3EEFF]/{1}[-]";
    public const string ReadyText = "Collect Reward", CollectedText = "Collected";
    public static readonly Color ReadyColour = new(255, 234, 0, 255);
    public static readonly Color CollectedColour = Color.FromFloats(0, 1, 0, 1);

    /// <summary>The three looks of a row.</summary>
    public enum RowLook { InProgress, Ready, Collected }

    public Label? missionDesc;
    public Label? missionReward;
    public Label? missionProgress;
    public Sprite? sprMission;
    /// <summary>The collect button; taps reach it only while it is interactable.</summary>
    public Button? sprButton;
    /// <summary>A bar under the numbers that fills with the progress (shown while the mission runs).</summary>
    public Sprite? progressBar;
    /// <summary>How far the numbers rise above the slab's middle to make room for the bar.</summary>
    public float progressLift;
    public int misionOrder;
    public DailyMissionController? controller;

    public RowLook Look { get; private set; }

    protected override void Awake()
    {
        if (sprButton != null) sprButton.OnClick += CollectPrize;
    }

    public void SetItem(Mission mission, DailyMissionController controller)
    {
        misionOrder = mission.missionOrder;
        this.controller = controller;
        if (missionDesc != null) missionDesc.Text = mission.Description;
        if (missionReward != null) missionReward.Text = mission.Reward.ToString(CultureInfo.InvariantCulture);
        if (mission.CurrentProgress >= mission.Amount)
        {
            if (mission.Collected) ShowCollected();
            else ShowReady();
        }
        else
        {
            SetTouch(false, RowLook.InProgress);
            if (progressBar != null)
            {
                progressBar.FillAmount = mission.Amount > 0 ? Math.Clamp(mission.CurrentProgress / mission.Amount, 0f, 1f) : 0f;
                progressBar.Node.Parent?.SetActive(true);
            }
            if (missionProgress != null)
            {
                missionProgress.Text = ShownProgressText(mission.CurrentProgress, mission.Amount);
                missionProgress.Color = Color.White;
            }
        }
        if (sprMission != null) sprMission.SpriteName = IconArt.MissionIcon(mission.IntType);
    }

    /// <summary>The progress in red, a slash and the target in white, each as the nearest whole number.</summary>
    public static string ProgressText(float progress, float target) =>
        string.Format(CultureInfo.InvariantCulture, ProgressFormat, (int)MathF.Round(progress), (int)MathF.Round(target));

    public static string ShownProgressText(float progress, float target) =>
        string.Format(CultureInfo.InvariantCulture, ShownFormat, (int)MathF.Round(progress), (int)MathF.Round(target));

    void CollectPrize()
    {
        if (controller == null) return;
        if (controller.CollectPrize(misionOrder)) ShowCollected();
    }

    void ShowReady()
    {
        SetTouch(true, RowLook.Ready);
        if (missionProgress == null) return;
        missionProgress.Text = ReadyText;
        missionProgress.Color = ReadyColour;
    }

    void ShowCollected()
    {
        SetTouch(false, RowLook.Collected);
        if (missionProgress == null) return;
        missionProgress.Text = CollectedText;
        missionProgress.Color = CollectedColour;
    }

    void SetTouch(bool on, RowLook look)
    {
        Look = look;
        if (look != RowLook.InProgress) progressBar?.Node.Parent?.SetActive(false);
        if (missionProgress != null)
        {
            var p = missionProgress.Node.LocalPosition;
            missionProgress.Node.LocalPosition = p with { Y = look == RowLook.InProgress && progressBar != null ? -progressLift : -2 };
        }
        if (sprButton == null) return;
        sprButton.Interactable = on;
        sprButton.RaycastTarget = on;
        // only a waiting prize shows a slab to press; the other looks are plain text on the row
        sprButton.Style = on ? ButtonStyle.Raised : ButtonStyle.None;
    }
}
