namespace ChainFall.Game; internal static class GameAssembly { }
