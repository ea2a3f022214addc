/*
 * Declares only an empty internal static class, without state or behaviour.
 */
namespace Kerbside.Game;
internal static class Placeholder { }
