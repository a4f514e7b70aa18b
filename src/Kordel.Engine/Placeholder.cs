namespace Kordel.Engine; internal static class Placeholder { }
