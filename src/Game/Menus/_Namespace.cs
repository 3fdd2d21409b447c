namespace Corvath.Menus;

// Keeps the namespace defined while the folder is still being filled.
internal static class NamespaceAnchor { }
