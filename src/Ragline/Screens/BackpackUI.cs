using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The in-match backpack: every owned weapon can be pulled out once per wave, straight into the player's
/// hands at its owned level. The list is replaced at every match start and wave.
/// </summary>
public sealed class BackpackUI : Behaviour
{
    public TweenAlpha? backpackTweener;
    public Grid? backpackGrid;
    public Node? backPackGroup;
    public Label? lbGuide;
    public BackPackItemPrefab[] listItems = Array.Empty<BackPackItemPrefab>();
    public Game? game;
    public bool show;
    public List<int> backPackWeapons = new();
    /// <summary>The list of buttons that fades in and out.</summary>
    public Node? listNode;

    protected override void Start()
    {
        backPackWeapons ??= new List<int>();
        if (backpackTweener != null) { backpackTweener.ResetToBeginning(); backpackTweener.Enabled = false; }
        listNode?.SetActive(show);
        lbGuide?.Node.SetActive(show);
        Refresh();
    }

    public void InitBackPack(List<int> weapons)
    {
        backPackWeapons = weapons;
        Refresh();
    }

    void Refresh()
    {
        bool any = false;
        foreach (var item in listItems)
        {
            bool on = backPackWeapons.Contains(item.id);
            item.Node.SetActive(on);
            any |= on;
        }
        backpackGrid?.Reposition();
        backPackGroup?.SetActive(any);
    }

    public void ClickBackPack()
    {
        show = !show;
        if (show) { listNode?.SetActive(true); backpackTweener?.PlayForward(); }
        else backpackTweener?.PlayReverse();
        lbGuide?.Node.SetActive(show);
        if (!show && backpackTweener == null) listNode?.SetActive(false);
    }

    public void EquipWeapon(int id)
    {
        var me = game?.playerController?.info;
        if (me == null || me.freeze || game == null) return;
        backPackWeapons.Remove(id);
        Refresh();
        game.SpawnWeapon(id, me, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
        ClickBackPack();
    }
}
