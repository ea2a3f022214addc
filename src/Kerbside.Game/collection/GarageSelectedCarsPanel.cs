using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>The deck panel: the four slots holding the cars driven in turn during a run.</summary>
public sealed class GarageSelectedCarsPanel : Component
{
    /// <summary>The four deck slots, index 0 to 3.</summary>
    public List<GarageCarCell> cells = [];

    /// <summary>Makes the four slots anew from the cell template and shows the deck in them.</summary>
    public void reloadCells(Func<UiRect, bool, GarageCarCell> template)
    {
        foreach (var cell in cells)
        {
            if (!cell.IsDestroyed)
            {
                cell.GameObject.Destroy();
            }
        }
        cells = [];
        var parent = GameObject.GetComponent<UiRect>()!;
        for (var i = 0; i < CarDeck.MaxDeckCars; i++)
        {
            var cell = template(parent, true);
            cell.GameObject.SetActive(true);
            cells.Add(cell);
        }
        refreshSkins();
    }

    /// <summary>
    /// Slot i shows deck entry i; a slot past the deck, or whose entry names no car, stays empty.
    /// </summary>
    public void refreshSkins()
    {
        for (var i = 0; i < cells.Count; i++)
        {
            VehicleSkin? car = null;
            if (i < Var.selectedCars.Count && Var.selectedCars[i] is { } entry && Var.GetCar(entry) is { } model)
            {
                car = model;
                car.carUnlocked = true;
            }
            var cell = cells[i];
            cell.is_selected_car = true;
            cell.skin = car;
            cell.cell_index = i;
            cell.updateContent();
        }
    }

    /// <summary>The slot showing the car of that name, or none.</summary>
    public GarageCarCell? SlotOf(string carName) => cells.Find(c => c.skin?.carName == carName);

    /// <summary>A car slot rocks from side to side (a car is picked up and may be placed here).</summary>
    public void shakeCell(GarageCarCell cell)
    {
        if (cell.skin is null || cell.content is not { } content)
        {
            return;
        }
        content.KillTweens();
        content.Rotation = -3f;
        content.TweenRotation(3f, 0.15f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    public void shakeCars()
    {
        foreach (var cell in cells)
        {
            shakeCell(cell);
        }
    }

    public void shakeCarsStop()
    {
        foreach (var cell in cells)
        {
            if (cell.content is { } content)
            {
                content.KillTweens();
                content.Rotation = 0f;
            }
        }
    }
}
