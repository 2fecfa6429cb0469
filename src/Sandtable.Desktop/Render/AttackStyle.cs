namespace Sandtable.Desktop.Render;

/// <summary>How a model's attack clip moves it.</summary>
internal enum AttackStyle
{
    Swing = 0,
    Bow = 1,
    Thrust = 2,
    Cast = 3,
    Catapult = 4,
    Ballista = 5,
    Crossbow = 6,
}
