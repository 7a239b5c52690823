using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

// Switches the rifles in hand; the full component comes with the combat code.
public class GunHanddle : GameBehaviour
{
}
