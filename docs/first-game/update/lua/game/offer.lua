-- Version 1.0.0.1: the festival price.
return "<outline=2,8,#4a2a00><color=#ffd24d><b>Festival lanterns</b></color></outline> for <strickout=#b0b2c8>10</strickout> 5 gems"
