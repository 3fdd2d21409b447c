namespace Corvath.Items;

// Keeps the namespace defined while the folder is still being filled.
internal static class NamespaceAnchor { }
