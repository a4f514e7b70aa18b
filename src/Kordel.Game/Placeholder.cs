namespace Kordel.Game; internal static class Placeholder { }
