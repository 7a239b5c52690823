using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

// The first-person controller of the player's rig; its movement and look come with the weapon kit.
public class FirstPersonController : GameBehaviour
{
}
