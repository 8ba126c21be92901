/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Vorlix.Platform.Raylib;

internal static class Placeholder
{
}
