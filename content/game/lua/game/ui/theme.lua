-- The demo's colours and type sizes in one place, so that a content update can restyle the game.
local theme = {
    night = Color.New(0.07, 0.08, 0.16, 1),
    dusk = Color.New(0.14, 0.15, 0.3, 1),
    card = Color.New(0.2, 0.21, 0.38, 1),
    cardLight = Color.New(0.27, 0.28, 0.48, 1),
    accent = Color.New(0.95, 0.55, 0.2, 1),
    accentDark = Color.New(0.7, 0.35, 0.12, 1),
    jade = Color.New(0.2, 0.7, 0.55, 1),
    ink = Color.New(0.96, 0.94, 0.88, 1),
    muted = Color.New(0.65, 0.66, 0.8, 1),
    white = Color.New(1, 1, 1, 1),
    gold = Color.New(1, 0.82, 0.3, 1),
    shade = Color.New(0, 0, 0, 0.72),
    alert = Color.New(0.62, 0.16, 0.2, 1),

    title = 64,
    heading = 38,
    body = 28,
    small = 22,
    button = 30,
}

return theme
