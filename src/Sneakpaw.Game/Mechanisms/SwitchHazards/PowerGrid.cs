namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// The one power state that the electricity buttons of a level share, with the floors they switch.
/// Each button keeping its own idea of the power let two buttons disagree: a press that changed
/// nothing and icons showing opposite states.
/// </summary>
public sealed class PowerGrid
{
    private readonly List<ElectricityButton> _buttons = new(2);
    private readonly List<Electricity> _floors = new(4);

    public bool IsOn { get; internal set; }
    public IReadOnlyList<ElectricityButton> Buttons => _buttons;
    public IReadOnlyList<Electricity> Floors => _floors;

    internal void Join(ElectricityButton button, Electricity[] floors)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
        foreach (var f in floors)
            if (!_floors.Contains(f)) _floors.Add(f);
    }

    internal void Leave(ElectricityButton button) => _buttons.Remove(button);
}
