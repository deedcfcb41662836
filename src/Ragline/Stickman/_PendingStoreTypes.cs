// A stand-in for the menu demo controller (its branch has not landed): it carries only what the stickman
// and the camera shake read, and goes away when the real one reaches main.
using Ragline.Platform;

namespace Ragline.Match
{
    public sealed class MenuVisualEffectController : Behaviour
    {
        public Node? visualObject;
        public bool CanPlaySound() => true;
    }
}
