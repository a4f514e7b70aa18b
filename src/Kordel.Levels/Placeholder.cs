namespace Kordel.Levels; internal static class Placeholder { }
