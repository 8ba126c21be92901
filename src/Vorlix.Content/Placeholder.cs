/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Vorlix.Content;

internal static class Placeholder
{
}
