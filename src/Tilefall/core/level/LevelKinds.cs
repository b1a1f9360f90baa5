namespace Tilefall;

// The numeric values are written in level texts and goal lists; keep them fixed.

/// <summary>Goal kind of a level (the MODE line) and of one goal.</summary>
public enum Target
{
    SCORE = 0,
    COLLECT = 1,
    INGREDIENT = 2,
    BLOCKS = 3,
}

/// <summary>What the limit of a level counts.</summary>
public enum LIMIT
{
    MOVES = 0,
    TIME = 1,
}

public enum Ingredients
{
    None = 0,
    Ingredient1,
    Ingredient2,
}

/// <summary>Pieces asked for by a collect level; ItemN stands for piece colour N − 1.</summary>
public enum CollectItems
{
    None = 0,
    Item1,
    Item2,
    Item3,
    Item4,
    Item5,
    Item6,
}
