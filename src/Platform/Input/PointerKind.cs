/*
 * Tells mouse pointers from fingers, so TouchGestures can skip the mouse.
 */
namespace Zantor.Platform.Input;

public enum PointerKind
{
    Mouse,
    Touch,
}
