"""The heroes a player can own: how each one runs and jumps, and what it costs in the shop.

make_heroes.py writes it as the table datasheet/heros_conf.csv beside the heroes' templates; the
level tools' climb check plays each hero with its own speeds.
"""

# Prices rise hero by hero and add up to 250 coins: less than the six chapters' recorded runs
# pick up between them, so a player who finishes the chapters can own every hero by the end
# of chapter 6 (each chapter holds 50 to 90 coins; a climb gets most of them).
HEROES = [
    # id, name, HorizontalVel, JumpForce, Mass, GravityScale, Cost
    ("1", "蓝鸟", 230, 720, 1, 1.7, 0),
    ("2", "红鸟", 238, 735, 1, 1.72, 20),
    ("3", "青蛙", 224, 760, 1.05, 1.75, 35),
    ("4", "麻雀", 245, 700, 0.95, 1.65, 50),
    ("5", "兔子", 226, 775, 1.05, 1.8, 65),
    ("6", "小鸡", 240, 745, 1, 1.68, 80),
]
