/*
 * Declares an empty static class, with no state or behaviour.
 */
namespace Vorlix.Platform;

internal static class Placeholder
{
}
